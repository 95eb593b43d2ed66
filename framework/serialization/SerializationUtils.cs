using System.Collections.Concurrent;
using System.Reflection;

namespace Framework.Data.Serialization;

/// <summary>
/// The process-wide type and serializer registry, and the dynamic-number encoding. The registry is built once,
/// by <see cref="AsyncInitialize"/> on 16 worker threads or synchronously by the first lookup; a lookup made
/// while an asynchronous build runs waits for it to complete. After the build every map is read-only and
/// may be read from any thread.
/// </summary>
public static class SerializationUtils
{
    public const int WORKERS = Registry.WorkerCount;

    /// <summary>How deep values and type names may nest, in writing and reading; far above any real savegame, and low enough that a cycle or hostile data ends in an error instead of a stack overflow.</summary>
    public const int MaxDepth = 64;

    /// <summary>The largest number a dynamic number holds.</summary>
    public const int MaxDynamicNumber = 1073741822;

    public static readonly Type SerializerType = typeof(Serializer<>);

    public static readonly Type SerializationProviderType = typeof(ISerializationProvider);

    public static IReadOnlyDictionary<string, Type> Types => Built.Types;

    public static IReadOnlyDictionary<Type, List<SerializerContainer>> Serializers => Built.Serializers;

    public static IReadOnlyDictionary<Type, List<SerializerContainer>> InterfaceSerializers => Built.InterfaceSerializers;

    public static IReadOnlyDictionary<ConverterKey, IConverter> Converters => Built.Converters;

    /// <summary>The formats by their header bytes, in registration order.</summary>
    public static IReadOnlyList<KeyValuePair<byte[], ISerializationProvider>> SerializationProviders => Built.Providers;

    public static ConcurrentQueue<object> WorkLoad => Registry.Current.WorkLoad;

    public static IReadOnlyList<Worker> Workers => Registry.Current.Workers;

    public static IReadOnlyList<Thread> Threads => Registry.Current.Threads;

    /// <summary>A registry build has been started (or done synchronously).</summary>
    public static bool Initialized => Registry.Current.Initialized;

    /// <summary>The registry is complete and may be used. Polled by the start-up loader.</summary>
    public static bool IsInitialized => Registry.Current.IsInitialized;

    private static Registry Built
    {
        get
        {
            var registry = Registry.Current;
            registry.Initialize();
            return registry;
        }
    }

    /// <summary>
    /// Adds an assembly whose public types stored data may name, beside the framework's own. The host gives its
    /// program's assemblies this way before the registry is built (tests and benchmarks from a module initializer).
    /// </summary>
    public static void IncludeAssembly(Assembly assembly) => Registry.Current.Include(assembly);

    /// <summary>Starts the registry build on 16 threads and returns at once; does nothing once a build has started.</summary>
    public static void AsyncInitialize() => Registry.Current.AsyncInitialize();

    /// <summary>Builds the registry on the calling thread when no build was started; waits for a running build.</summary>
    public static void Initialize() => Registry.Current.Initialize();

    public static ISerializer? GetSerializer<TContext>(Type type) => Built.GetSerializer(type, typeof(TContext));

    /// <summary>The format whose header <paramref name="data"/> begins with, or null with <paramref name="off"/> 0.</summary>
    public static ISerializationProvider? GetSerializationProvider(byte[] data, out int off)
    {
        foreach (var (header, provider) in Built.Providers)
        {
            if (data.Length >= header.Length && data.AsSpan(0, header.Length).SequenceEqual(header))
            {
                off = header.Length;
                return provider;
            }
        }
        off = 0;
        return null;
    }

    /// <summary>
    /// Parses a type name ("NewSavegame+Episode", "System.Collections.Generic.List`1[System.Int32]", "X[][]").
    /// Unknown names and "null" give null; an unknown name followed by "[]", a known generic definition with
    /// an unknown argument and a malformed name throw <see cref="InvalidDataException"/>.
    /// </summary>
    public static Type? GetType(string name) => Built.Resolve(name);

    /// <summary>The name under which both formats store <paramref name="type"/>.</summary>
    public static string GetTypeName(Type type) => TypeNames.Of(type);

    /// <summary>The value converted by a registered converter, or null; no converter is registered.</summary>
    public static object? Convert(object value, Type to) =>
        Built.Converters.TryGetValue(new ConverterKey(value.GetType(), to), out var converter) ? converter.ConvertObject(value) : null;

    /// <summary>
    /// Encodes 0 to 1073741822 in 1 to 4 bytes: the top two bits of the first byte give the length
    /// (00 one, 10 two, 01 three, 11 four bytes), its low six bits are bits 0-5, the rest follow little-endian.
    /// </summary>
    public static byte[] GetDynamicNumber(int v)
    {
        Span<byte> buffer = stackalloc byte[4];
        return buffer[..EncodeDynamicNumber(v, buffer)].ToArray();
    }

    /// <summary>Writes the encoding of <paramref name="v"/> into <paramref name="destination"/> (at least 4 bytes) and returns its length.</summary>
    internal static int EncodeDynamicNumber(int v, Span<byte> destination)
    {
        if (v > MaxDynamicNumber)
            throw new ArgumentOutOfRangeException(null, "Maximum value for dynamic number is 30 bit integer: " + 1073741823);
        if (v < 0)
            throw new ArgumentOutOfRangeException(null, "A dynamic number cannot be negative: " + v);
        int low = v & 0x3F;
        int high = v >> 6;
        if (v <= 62)
        {
            destination[0] = (byte)v;
            return 1;
        }
        destination[1] = (byte)high;
        destination[2] = (byte)(high >> 8);
        destination[3] = (byte)(high >> 16);
        if (v <= 16382)
        {
            destination[0] = (byte)(0x80 | low);
            return 2;
        }
        if (v <= 4194302)
        {
            destination[0] = (byte)(0x40 | low);
            return 3;
        }
        destination[0] = (byte)(0xC0 | low);
        return 4;
    }

    /// <summary>Decodes the dynamic number at <paramref name="pointer"/> and moves the pointer past it.</summary>
    public static int ReadDynamicNumber(ref byte[] bytes, ref int pointer)
    {
        if (pointer < 0 || pointer >= bytes.Length)
            throw new ArgumentOutOfRangeException(null, "Reading a dynamic number at position " + pointer + " passes the end of the data (" + bytes.Length + " bytes).");
        int first = bytes[pointer];
        int length = (first >> 6) switch { 0 => 1, 2 => 2, 1 => 3, _ => 4 };
        if (pointer + length > bytes.Length)
            throw new ArgumentOutOfRangeException(null, "Reading a " + length + "-byte dynamic number at position " + pointer + " passes the end of the data (" + bytes.Length + " bytes).");
        int value = first & 0x3F;
        for (int i = 1; i < length; i++)
            value |= bytes[pointer + i] << (6 + 8 * (i - 1));
        pointer += length;
        return value;
    }

    internal static bool IsStorable(Type type) => Built.IsStorable(type);

    internal static bool IsProgramType(Type type) => Built.IsProgramType(type);

    /// <summary>One registry thread. Each worker writes only its own lists and maps; they are merged once the queue is drained.</summary>
    public sealed class Worker
    {
        private readonly Registry registry;
        private volatile bool working = true;

        internal Worker(Registry registry, int threadNum)
        {
            this.registry = registry;
            ThreadNum = threadNum;
        }

        /// <summary>True while processing an item; true from creation until the worker first finds the queue empty.</summary>
        public bool Working
        {
            get => working;
            internal set => working = value;
        }

        public int ThreadNum { get; }

        public List<Type> FoundTypes { get; } = new();

        public Dictionary<Type, List<SerializerContainer>> InterfaceSerializers { get; } = new();

        public Dictionary<Type, List<SerializerContainer>> TypeSerializers { get; } = new();

        public List<KeyValuePair<byte[], ISerializationProvider>> SerializationProvider { get; } = new();

        internal void Run() => registry.RunWorker(this);
    }

    /// <summary>One registered serializer: its shared instance and the contexts it serves (none listed: every context).</summary>
    public sealed class SerializerContainer
    {
        public SerializerContainer(Type serializerClass)
        {
            SuitableFor = serializerClass.GetCustomAttributes<SpecificSerializer>(true).SelectMany(a => a.Types).ToList();
            Serializer = (ISerializer)Activator.CreateInstance(serializerClass)!;
        }

        public List<Type> SuitableFor { get; }

        public ISerializer Serializer { get; }

        public bool Fits(Type context) => SuitableFor.Count == 0 || SuitableFor.Contains(context);
    }

    public readonly record struct ConverterKey(Type From, Type To);
}
