using System.Diagnostics;
using System.Xml.Serialization;
using Framework.Data;
using Framework.Data.Serialization;

namespace Bench;

/// <summary>
/// A savegame-sized record (4 episodes of up to 20 levels, 9 inventory items, per-level statistics) through
/// both formats and through the platform's XmlSerializer on an equivalent plain record; operations per second
/// and bytes allocated per operation, and the registry build time.
/// </summary>
public sealed class SerializationBenchmark : IBenchmark
{
    public string Name => "serialization";

    public string Description => "savegame record: XML and binary formats beside XmlSerializer; registry build time";

    public void Run(string[] args)
    {
        if (SerializationUtils.Initialized)
        {
            Console.WriteLine("registry build, first in process: not measured (an earlier benchmark built it)");
        }
        else
        {
            var watch = Stopwatch.StartNew();
            SerializationUtils.AsyncInitialize();
            Registry.Current.WaitUntilInitialized(TimeSpan.FromMinutes(1));
            watch.Stop();
            Console.WriteLine($"registry build, 16 workers, first in process: {watch.Elapsed.TotalMilliseconds:F1} ms ({SerializationUtils.Types.Count} types)");
        }
        Console.WriteLine($"registry build, 16 workers, again (median of 9): {Median(() => BuildFresh(threaded: true)):F1} ms");
        Console.WriteLine($"registry build, synchronous (median of 9): {Median(() => BuildFresh(threaded: false)):F1} ms");

        var record = BenchSavegame.Create();
        var plain = PlainSavegame.From(record);
        var xml = new XMLSerializationProvider();
        var binary = new BinarySerializationProvider();
        var xmlSerializer = new XmlSerializer(typeof(PlainSavegame));
        byte[] xmlBytes = Write(xml, record), binaryBytes = Write(binary, record), plainBytes = WritePlain(xmlSerializer, plain);
        var container = new SerializedString(record) { Layers = { new SecurityFileLayer(new byte[56]) } };
        container.Serialize(xml);
        var stored = container.ToBase64();
        Console.WriteLine($"sizes: XML {xmlBytes.Length} B, binary {binaryBytes.Length} B, XmlSerializer {plainBytes.Length} B, stored savegame text {stored.Length} chars");

        var cases = new List<(string Name, Func<object?> Operation)>();
        cases.Add(("XML format: serialize", () => Write(xml, record)));
        cases.Add(("XML format: deserialize", () => Codec(xmlBytes)));
        cases.Add(("binary format: serialize", () => Write(binary, record)));
        cases.Add(("binary format: deserialize", () => Codec(binaryBytes)));
        cases.Add(("XmlSerializer (plain record): serialize", () => WritePlain(xmlSerializer, plain)));
        cases.Add(("XmlSerializer (plain record): deserialize", () => xmlSerializer.Deserialize(new MemoryStream(plainBytes))));
        cases.Add(("savegame road: XML + integrity + Base64", () =>
        {
            container.Serialize(xml);
            return container.ToBase64();
        }));
        cases.Add(("savegame road: Base64 + integrity + XML", () =>
        {
            var loaded = new SerializedString { Layers = { new SecurityFileLayer(new byte[56]) } };
            loaded.FromBase64(stored);
            loaded.Deserialize();
            return loaded.Object;
        }));

        // Every case warms up first, so that the JIT has finished optimising before anything is measured.
        foreach (var (_, operation) in cases)
            for (var warmUp = Stopwatch.StartNew(); warmUp.ElapsedMilliseconds < 1000;)
                operation();
        Console.WriteLine($"{"case",-44} {"ops/s",10} {"bytes/op",12}");
        foreach (var (name, operation) in cases)
            Measure(name, operation);
    }

    private static byte[] Write(ISerializationProvider provider, object value)
    {
        var header = provider.GetHeader();
        var bytes = provider.Serialize(value, header.Length);
        header.CopyTo(bytes, 0);
        return bytes;
    }

    private static object? Codec(byte[] bytes) =>
        SerializationUtils.GetSerializationProvider(bytes, out int off)!.Deserialize(bytes, off);

    private static byte[] WritePlain(XmlSerializer serializer, PlainSavegame plain)
    {
        var stream = new MemoryStream();
        serializer.Serialize(stream, plain);
        return stream.ToArray();
    }

    private static void Measure(string name, Func<object?> operation)
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        long ops = 0;
        long before = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        while (watch.ElapsedMilliseconds < 1500)
        {
            for (int i = 0; i < 50; i++)
                operation();
            ops += 50;
        }
        watch.Stop();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Console.WriteLine($"{name,-44} {ops / watch.Elapsed.TotalSeconds,10:F0} {(double)allocated / ops,12:F0}");
    }

    private static double BuildFresh(bool threaded)
    {
        var registry = new Registry();
        var watch = Stopwatch.StartNew();
        if (threaded)
        {
            registry.AsyncInitialize();
            registry.WaitUntilInitialized(TimeSpan.FromMinutes(1));
        }
        else
        {
            registry.Initialize();
        }
        return watch.Elapsed.TotalMilliseconds;
    }

    private static double Median(Func<double> sample)
    {
        var samples = Enumerable.Range(0, 9).Select(_ => sample()).Order().ToList();
        return samples[samples.Count / 2];
    }
}
