using System.Numerics;

namespace Framework.Data.Serialization;

public sealed class QuaternionSerializer : Serializer<Quaternion>
{
    public override int? GetSize() => 16;

    public override Quaternion Deserialize(ISerializationContext context)
    {
        var c = Components.Require(context.ReadFloatArray(4), 4);
        return new Quaternion(c[0], c[1], c[2], c[3]);
    }

    public override void Serialize(ISerializationContext context, Quaternion value) => context.WriteFloatArray([value.X, value.Y, value.Z, value.W]);
}
