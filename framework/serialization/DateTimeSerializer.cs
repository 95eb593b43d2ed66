namespace Framework.Data.Serialization;

/// <summary>A date and time as its tick count; whether it was local or universal is not kept, so it reads back unspecified.</summary>
public sealed class DateTimeSerializer : Serializer<DateTime>
{
    public override int? GetSize() => 8;

    public override DateTime Deserialize(ISerializationContext context)
    {
        long ticks = context.ReadLong();
        if (ticks < DateTime.MinValue.Ticks || ticks > DateTime.MaxValue.Ticks)
            throw new InvalidDataException("Tick count " + ticks + " is not a date and time.");
        return new DateTime(ticks, DateTimeKind.Unspecified);
    }

    public override void Serialize(ISerializationContext context, DateTime value) => context.WriteLong(value.Ticks);
}
