/*
 * Takes size, reading and writing from FloatComponents<Quaternion>, so the component layout is
 * decided in one place and both directions agree.
 */
using System.Numerics;

namespace Framework.Data.Serialization;

public sealed class QuaternionSerializer : Serializer<Quaternion>
{
    public override int? GetSize() => FloatComponents<Quaternion>.Size;

    public override Quaternion Deserialize(ISerializationContext context) => FloatComponents<Quaternion>.Read(context);

    public override void Serialize(ISerializationContext context, Quaternion value) => FloatComponents<Quaternion>.Write(context, value);
}
