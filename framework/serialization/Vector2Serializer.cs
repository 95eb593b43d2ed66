using System.Numerics;

namespace Framework.Data.Serialization;

public sealed class Vector2Serializer : Serializer<Vector2>
{
    public override int? GetSize() => 8;

    public override Vector2 Deserialize(ISerializationContext context)
    {
        var c = Components.Require(context.ReadFloatArray(2), 2);
        return new Vector2(c[0], c[1]);
    }

    public override void Serialize(ISerializationContext context, Vector2 value) => context.WriteFloatArray([value.X, value.Y]);
}
