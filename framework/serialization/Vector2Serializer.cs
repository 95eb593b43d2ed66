/*
 * Stores a Vector2 by handing size, reading and writing on to FloatComponents<Vector2>, keeping no
 * state and adding no layout of its own.
 */
using System.Numerics;

namespace Framework.Data.Serialization;

public sealed class Vector2Serializer : Serializer<Vector2>
{
    public override int? GetSize() => FloatComponents<Vector2>.Size;

    public override Vector2 Deserialize(ISerializationContext context) => FloatComponents<Vector2>.Read(context);

    public override void Serialize(ISerializationContext context, Vector2 value) => FloatComponents<Vector2>.Write(context, value);
}
