/*
 * Stores a Vector4 by handing size, reading and writing on to FloatComponents<Vector4>, keeping no
 * state and adding no layout of its own.
 */
using System.Numerics;

namespace Framework.Data.Serialization;

public sealed class Vector4Serializer : Serializer<Vector4>
{
    public override int? GetSize() => FloatComponents<Vector4>.Size;

    public override Vector4 Deserialize(ISerializationContext context) => FloatComponents<Vector4>.Read(context);

    public override void Serialize(ISerializationContext context, Vector4 value) => FloatComponents<Vector4>.Write(context, value);
}
