using Framework.Data.Serialization;

namespace Framework.Tests;

/// <summary>Serializers the registry finds in the test assembly, with the types they serve.</summary>
public static class TestSerializers
{
    public interface IShape
    {
        int Size { get; }
    }

    /// <summary>Served by both a serializer for its interface and one for itself: the interface one must win.</summary>
    public class Square : IShape
    {
        public int Side;

        public int Size => Side * Side;
    }

    public class ShapeSerializer : Serializer<IShape>
    {
        public override int? GetSize() => 4;

        public override IShape Deserialize(ISerializationContext context) => new Square { Side = -context.ReadInt() };

        public override void Serialize(ISerializationContext context, IShape value) => context.WriteInt(-((Square)value).Side);
    }

    public class SquareSerializer : Serializer<Square>
    {
        public override int? GetSize() => 4;

        public override Square Deserialize(ISerializationContext context) => throw new InvalidOperationException("the interface serializer must win");

        public override void Serialize(ISerializationContext context, Square value) => throw new InvalidOperationException("the interface serializer must win");
    }

    public class Odd
    {
        public int Value;
    }

    /// <summary>Names a type that is not a context, so it fits none.</summary>
    [SpecificSerializer(typeof(BinarySerializationProvider))]
    public class OddSerializer : Serializer<Odd>
    {
        public override int? GetSize() => 4;

        public override Odd Deserialize(ISerializationContext context) => new() { Value = context.ReadInt() };

        public override void Serialize(ISerializationContext context, Odd value) => context.WriteInt(value.Value);
    }

    public class XmlOnly
    {
        public int Value;
    }

    [SpecificSerializer(typeof(XMLSerializationContext))]
    public class XmlOnlySerializer : Serializer<XmlOnly>
    {
        public override int? GetSize() => 4;

        public override XmlOnly Deserialize(ISerializationContext context) => new() { Value = context.ReadInt() };

        public override void Serialize(ISerializationContext context, XmlOnly value) => context.WriteInt(value.Value);
    }
}
