using System.Numerics;

namespace Framework.Data.Serialization;

public sealed class Vector3Serializer : Serializer<Vector3>
{
    public override int? GetSize() => 12;

    public override Vector3 Deserialize(ISerializationContext context)
    {
        var c = Components.Require(context.ReadFloatArray(3), 3);
        return new Vector3(c[0], c[1], c[2]);
    }

    public override void Serialize(ISerializationContext context, Vector3 value) => context.WriteFloatArray([value.X, value.Y, value.Z]);
}
