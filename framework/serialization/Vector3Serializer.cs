/*
 * Stores a Vector3 by handing size, reading and writing on to FloatComponents<Vector3>, keeping no
 * state and adding no layout of its own.
 */
using System.Numerics;

namespace Framework.Data.Serialization;

public sealed class Vector3Serializer : Serializer<Vector3>
{
    public override int? GetSize() => FloatComponents<Vector3>.Size;

    public override Vector3 Deserialize(ISerializationContext context) => FloatComponents<Vector3>.Read(context);

    public override void Serialize(ISerializationContext context, Vector3 value) => FloatComponents<Vector3>.Write(context, value);
}
