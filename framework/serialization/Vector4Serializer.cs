using System.Numerics;

namespace Framework.Data.Serialization;

public sealed class Vector4Serializer : Serializer<Vector4>
{
    public override int? GetSize() => 16;

    public override Vector4 Deserialize(ISerializationContext context)
    {
        var c = Components.Require(context.ReadFloatArray(4), 4);
        return new Vector4(c[0], c[1], c[2], c[3]);
    }

    public override void Serialize(ISerializationContext context, Vector4 value) => context.WriteFloatArray([value.X, value.Y, value.Z, value.W]);
}
