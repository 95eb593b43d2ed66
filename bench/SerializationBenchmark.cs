/*
 * Times the framework's XML and binary formats against the platform's XmlSerializer on the same
 * data, along with the building of the type registry. Run deals with the registry first, while its
 * first build in the process can still be caught, then encodes the record once to get the inputs
 * for the deserialize cases. The cases are delegates in a list; Slice runs one for a short time,
 * and Run adds up its counts per case and prints rates from the sums. Write and Codec are a pair:
 * the header Write puts in front is what Codec's provider lookup has to go by.
 */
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
            // The watch stops only after this wait, so the figure covers the build itself and not
            // just the call that starts it.
            Registry.Current.WaitUntilInitialized(TimeSpan.FromMinutes(1));
            watch.Stop();
            Console.WriteLine($"registry build, 16 workers, first in process: {watch.Elapsed.TotalMilliseconds:F1} ms ({SerializationUtils.Types.Count} types)");
        }
        // These builds use new registries in a process that has already built one, so unlike the
        // first figure they hold little JIT or type loading.
        Console.WriteLine($"registry build, 16 workers, again (median of 9): {Median(() => BuildFresh(threaded: true)):F1} ms");
        Console.WriteLine($"registry build, synchronous (median of 9): {Median(() => BuildFresh(threaded: false)):F1} ms");

        var record = BenchSavegame.Create();
        var plain = PlainSavegame.From(record);
        var xml = new XMLSerializationProvider();
        var binary = new BinarySerializationProvider();
        // Built once, outside the timed cases, because constructing an XmlSerializer is costly and
        // would swamp the cost of a single call.
        var xmlSerializer = new XmlSerializer(typeof(PlainSavegame));
        byte[] xmlBytes = Write(xml, record), binaryBytes = Write(binary, record), plainBytes = WritePlain(xmlSerializer, plain);
        var container = new SerializedString(record) { Layers = { new SecurityFileLayer(new byte[56]) } };
        container.Serialize(xml);
        var stored = container.ToBase64();
        Console.WriteLine($"sizes: XML {xmlBytes.Length} B, binary {binaryBytes.Length} B, XmlSerializer {plainBytes.Length} B, stored savegame text {stored.Length} chars");

        // The order matters: the closing comparison reads totals by position, 0 and 1 for the XML
        // format and 4 and 5 for XmlSerializer. A case inserted before those shifts them and
        // compares the wrong pairs.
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
            // A new container each time, so building it and its layer is part of the loading
            // figure; the layer has to match the one the stored text was written with.
            var loaded = new SerializedString { Layers = { new SecurityFileLayer(new byte[56]) } };
            loaded.FromBase64(stored);
            loaded.Deserialize();
            return loaded.Object;
        }));

        // Every case runs until the JIT has finished optimising, before anything is measured.
        JitSettle.Run("every case in turn", () =>
        {
            foreach (var (_, operation) in cases)
                for (int i = 0; i < 10; i++)
                    operation();
        });
        // The cases take turns in short slices, so that a machine whose load changes during the run slows them
        // all alike and the figures side by side compare.
        var totals = new (long Ops, double Seconds, long Bytes)[cases.Count];
        for (int round = 0; round < 12; round++)
            for (int c = 0; c < cases.Count; c++)
            {
                var (ops, seconds, bytes) = Slice(cases[c].Operation);
                // Sums are kept rather than rates, so a slice counts by the time it really took.
                totals[c] = (totals[c].Ops + ops, totals[c].Seconds + seconds, totals[c].Bytes + bytes);
            }
        Console.WriteLine($"{"case",-44} {"ops/s",10} {"bytes/op",12}   (12 turns of 125 ms each)");
        for (int c = 0; c < cases.Count; c++)
            Console.WriteLine($"{cases[c].Name,-44} {totals[c].Ops / totals[c].Seconds,10:F0} {(double)totals[c].Bytes / totals[c].Ops,12:F0}");
        // Time per operation is the inverse of the rate, so the time ratio has XmlSerializer's
        // rate on top: 20,000 ops/s against 10,000 for the XML format prints 2.00x. Below 1 the
        // XML format is the cheaper one.
        Console.WriteLine($"XML format against XmlSerializer: serialize {totals[4].Ops / totals[4].Seconds / (totals[0].Ops / totals[0].Seconds):F2}x its time, " +
                          $"{(double)totals[0].Bytes / totals[0].Ops / ((double)totals[4].Bytes / totals[4].Ops):F2}x its bytes; deserialize " +
                          $"{totals[5].Ops / totals[5].Seconds / (totals[1].Ops / totals[1].Seconds):F2}x its time, " +
                          $"{(double)totals[1].Bytes / totals[1].Ops / ((double)totals[5].Bytes / totals[5].Ops):F2}x its bytes");
    }

    private static byte[] Write(ISerializationProvider provider, object value)
    {
        var header = provider.GetHeader();
        // The header's length is passed as an offset, leaving room at the front that the copy
        // below fills without a second array.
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

    private static (long Ops, double Seconds, long Bytes) Slice(Func<object?> operation)
    {
        // Collects what earlier cases left behind, so that their garbage is not charged to this
        // slice.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        long ops = 0;
        // Counts the calling thread only; allocations an operation made on another thread would
        // not show.
        long before = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        // The clock is read once per ten operations, so a slice overruns: at 3 ms each it passes
        // the check at 120 ms and ends near 150 with 50 done. The real elapsed time is therefore
        // returned, not 125 ms.
        while (watch.ElapsedMilliseconds < 125)
        {
            for (int i = 0; i < 10; i++)
                operation();
            ops += 10;
        }
        watch.Stop();
        return (ops, watch.Elapsed.TotalSeconds, GC.GetAllocatedBytesForCurrentThread() - before);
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
        // Nine sorted samples give index 4, the middle one, so a few slow builds do not move the
        // result.
        return samples[samples.Count / 2];
    }
}
