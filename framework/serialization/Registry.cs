using System.Collections;
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Drawing;
using System.Numerics;
using System.Reflection;
using Engine;
using static Framework.Data.Serialization.SerializationUtils;

namespace Framework.Data.Serialization;

/// <summary>
/// One build of the type registry: the types stored data may name, the serializers and the formats.
/// The process uses <see cref="Current"/>; tests build their own. The registry holds the public types of the
/// framework and of the assemblies the host includes, and the fixed set of platform types in
/// <see cref="PlatformTypes"/>, nothing else, so data can only ever create those.
/// </summary>
internal sealed class Registry
{
    public const int WorkerCount = 16;

    /// <summary>The platform types that can be stored, in the order of their reserved names in the binary format (1 to 40).</summary>
    public static readonly Type[] PlatformTypes =
    [
        typeof(float), typeof(bool), typeof(char), typeof(double), typeof(byte), typeof(sbyte), typeof(short),
        typeof(int), typeof(long), typeof(ushort), typeof(uint), typeof(ulong), typeof(string), typeof(DateTime),
        typeof(DateTimeOffset), typeof(DayOfWeek), typeof(DateTimeKind), typeof(decimal), typeof(Guid), typeof(TimeSpan),
        typeof(ArrayList), typeof(BitArray), typeof(Hashtable), typeof(Queue), typeof(SortedList), typeof(Stack),
        typeof(List<>), typeof(HashSet<>), typeof(LinkedList<>), typeof(LinkedListNode<>), typeof(Queue<>),
        typeof(SortedList<,>), typeof(Stack<>), typeof(SortedDictionary<,>), typeof(Dictionary<,>),
        typeof(Vector3), typeof(Vector2), typeof(Quaternion), typeof(Vector4), typeof(RectangleF),
    ];

    private static readonly object currentGate = new();
    private static Registry? current;

    [ThreadStatic]
    private static Registry? buildingOnThisThread;

    private readonly object buildGate = new();
    // Well above what starting a thread takes even on a busy machine: a worker waits for the thread it starts.
    private static readonly TimeSpan helpAfter = TimeSpan.FromMilliseconds(5);
    private readonly ManualResetEventSlim completed = new(false);
    private readonly List<Assembly> explicitAssemblies;
    private readonly bool withFrameworkAssembly;
    private readonly Type[] extraItems;
    private readonly List<Worker> workers = new();
    private readonly List<Thread> threads = new();
    private readonly ConcurrentDictionary<Type, bool> storable = new();
    private readonly ConcurrentDictionary<string, Type> resolved = new(StringComparer.Ordinal);
    private HashSet<Assembly> scope = new();
    private int initialized;
    private int isInitialized;
    private int pending;
    private int finishing;

    /// <param name="assemblies">The assemblies in scope; null: the framework's own and those the host includes (<see cref="Include"/>).</param>
    /// <param name="extraItems">Types queued beside the assemblies (a test's private fixtures).</param>
    public Registry(IEnumerable<Assembly>? assemblies = null, IEnumerable<Type>? extraItems = null)
    {
        withFrameworkAssembly = assemblies is null;
        explicitAssemblies = assemblies?.ToList() ?? new List<Assembly>();
        this.extraItems = extraItems?.ToArray() ?? [];
    }

    public static Registry Current
    {
        get
        {
            if (current is not null)
                return current;
            lock (currentGate)
                return current ??= new Registry();
        }
    }

    public Dictionary<string, Type> Types { get; private set; } = new(StringComparer.Ordinal);

    public Dictionary<Type, List<SerializerContainer>> Serializers { get; private set; } = new();

    public Dictionary<Type, List<SerializerContainer>> InterfaceSerializers { get; private set; } = new();

    public Dictionary<ConverterKey, IConverter> Converters { get; } = new();

    public List<KeyValuePair<byte[], ISerializationProvider>> Providers { get; private set; } = new();

    public ConcurrentQueue<object> WorkLoad { get; } = new();

    public IReadOnlyList<Worker> Workers => workers;

    public IReadOnlyList<Thread> Threads => threads;

    public bool Initialized => Volatile.Read(ref initialized) != 0;

    public bool IsInitialized => Volatile.Read(ref isInitialized) != 0;

    public void Include(Assembly assembly)
    {
        lock (buildGate)
        {
            if (Initialized)
                throw new InvalidOperationException("Assembly " + assembly.GetName().Name + " must be included before the type registry is built.");
            if (!explicitAssemblies.Contains(assembly))
                explicitAssemblies.Add(assembly);
        }
    }

    public void AsyncInitialize()
    {
        lock (buildGate)
        {
            if (Initialized)
                return;
            scope = ResolveScope();
            foreach (var assembly in scope)
                foreach (var module in assembly.GetModules())
                    Enqueue(module);
            foreach (var type in extraItems)
                Enqueue(type);
            Volatile.Write(ref initialized, 1);
            for (int i = 1; i <= WorkerCount; i++)
            {
                var worker = new Worker(this, i);
                workers.Add(worker);
                threads.Add(new Thread(worker.Run) { IsBackground = true, Name = "Serialization #" + i });
            }
            // All workers exist before any starts: the last one to finish merges every worker's lists. The threads
            // start one after another in order, each started by the one before it (see RunWorker), so the caller
            // returns at once: starting sixteen threads costs far more than a build of this size.
            threads[0].Start();
        }
    }

    /// <summary>Builds synchronously when no build was started; otherwise waits until the running build is complete.</summary>
    public void Initialize()
    {
        if (IsInitialized)
            return;
        lock (buildGate)
        {
            if (!Initialized)
            {
                Volatile.Write(ref initialized, 1);
                var previous = buildingOnThisThread;
                buildingOnThisThread = this;
                try
                {
                    scope = ResolveScope();
                    BuildSynchronously();
                }
                finally
                {
                    buildingOnThisThread = previous;
                    Complete();
                }
                return;
            }
        }
        if (buildingOnThisThread == this)
            throw new InvalidOperationException("The type registry cannot be used while it is being built.");
        completed.Wait();
    }

    /// <summary>Waits for the build to complete; for tests and benchmarks.</summary>
    public bool WaitUntilInitialized(TimeSpan timeout) => completed.Wait(timeout);

    public bool IsProgramType(Type type) => scope.Contains(type.Assembly);

    public ISerializer? GetSerializer(Type type, Type context)
    {
        Initialize();
        foreach (var contract in type.GetInterfaces())
            if (InterfaceSerializers.TryGetValue(contract, out var list) && FirstFitting(list, context) is { } found)
                return found;
        return Serializers.TryGetValue(type, out var own) ? FirstFitting(own, context) : null;
    }

    public Type? Resolve(string name)
    {
        Initialize();
        if (resolved.TryGetValue(name, out var known))
            return known;
        var type = TypeNames.Parse(name, Types);
        // Bounded, so that data full of distinct names cannot grow it without end.
        if (type is not null && resolved.Count < 10_000)
            resolved.TryAdd(name, type);
        return type;
    }

    /// <summary>Whether the reader could name <paramref name="type"/> again: writers refuse anything else.</summary>
    public bool IsStorable(Type type)
    {
        Initialize();
        if (storable.TryGetValue(type, out bool known))
            return known;
        return storable.GetOrAdd(type, CheckStorable(type, 0));
    }

    internal void RunWorker(Worker worker)
    {
        buildingOnThisThread = this;
        var since = Stopwatch.GetTimestamp();
        var nextStarted = false;
        // The next thread in line, started once this one has worked for a while or has run out of work: a small
        // build (the program's, well under a millisecond) is done before help could arrive, a large one gets
        // every worker. Starting waits for the thread to run, so it is put off while the work is short.
        void StartNext()
        {
            nextStarted = true;
            if (worker.ThreadNum < threads.Count)
                threads[worker.ThreadNum].Start();
        }

        while (true)
        {
            worker.Working = true;
            if (!nextStarted && Stopwatch.GetElapsedTime(since) > helpAfter)
                StartNext();
            if (!WorkLoad.TryDequeue(out var item))
            {
                worker.Working = false;
                if (Volatile.Read(ref pending) == 0)
                {
                    // Finished first: the build is complete before this worker pays for starting the next.
                    TryFinish();
                    if (!nextStarted)
                        StartNext();
                    return;
                }
                if (!nextStarted)
                    StartNext();
                Thread.Sleep(10);
                continue;
            }
            try
            {
                Process(worker, item);
            }
            catch (Exception ex)
            {
                // One bad module or type must not stop the build: the loader waits for it to complete.
                Log.Info("[Serialization] Thread #" + worker.ThreadNum + " failed because of: " + ex);
            }
            finally
            {
                if (Interlocked.Decrement(ref pending) == 0)
                    TryFinish();
            }
        }
    }

    private static ISerializer? FirstFitting(List<SerializerContainer> list, Type context)
    {
        foreach (var container in list)
            if (container.Fits(context))
                return container.Serializer;
        return null;
    }

    private bool CheckStorable(Type type, int depth)
    {
        if (depth > MaxDepth)
            return false;
        if (type.IsArray)
            return type.IsSZArray && CheckStorable(type.GetElementType()!, depth + 1);
        if (type.IsConstructedGenericType)
        {
            var definition = type.GetGenericTypeDefinition();
            return IsRegistered(definition) && type.GetGenericArguments().All(a => CheckStorable(a, depth + 1));
        }
        return !type.ContainsGenericParameters && IsRegistered(type);
    }

    private bool IsRegistered(Type type) => Types.TryGetValue(TypeNames.Of(type), out var known) && known == type;

    private HashSet<Assembly> ResolveScope()
    {
        var result = new List<Assembly>();
        // The framework's own serializers and formats are always there; which program types stored data may
        // create is the host's to say.
        if (withFrameworkAssembly)
            result.Add(typeof(Registry).Assembly);
        result.AddRange(explicitAssemblies);
        return new HashSet<Assembly>(result.Distinct());
    }

    private void Enqueue(object item)
    {
        Interlocked.Increment(ref pending);
        WorkLoad.Enqueue(item);
    }

    private void Process(Worker worker, object item)
    {
        if (item is Module module)
        {
            var types = PublicTopLevelTypes(module, out var loadError);
            foreach (var type in types)
                Enqueue(type);
            if (loadError is not null)
                throw loadError;
            return;
        }
        var found = (Type)item;
        worker.FoundTypes.Add(found);
        foreach (var nested in found.GetNestedTypes(BindingFlags.Public))
            Enqueue(nested);
        Classify(found,
            (header, provider) => worker.SerializationProvider.Add(new(header, provider)),
            (target, container) => Add(target.IsInterface ? worker.InterfaceSerializers : worker.TypeSerializers, target, container));
    }

    private static IEnumerable<Type> PublicTopLevelTypes(Module module, out Exception? loadError)
    {
        Type?[] types;
        loadError = null;
        try
        {
            types = module.GetTypes();
        }
        catch (ReflectionTypeLoadException ex)
        {
            types = ex.Types;
            loadError = ex;
        }
        return types.Where(t => t is { IsPublic: true }).Select(t => t!).ToList();
    }

    private static void Classify(Type type, Action<byte[], ISerializationProvider> addProvider, Action<Type, SerializerContainer> addSerializer)
    {
        if (type.IsAbstract || type.IsInterface || type.ContainsGenericParameters)
            return;
        if (typeof(ISerializationProvider).IsAssignableFrom(type))
        {
            var provider = (ISerializationProvider)Activator.CreateInstance(type)!;
            addProvider(provider.GetHeader(), provider);
            return;
        }
        // Only the direct base counts: a class derived from a concrete serializer is not registered.
        var baseType = type.BaseType;
        if (baseType is { IsConstructedGenericType: true } && baseType.GetGenericTypeDefinition() == typeof(Serializer<>))
            addSerializer(baseType.GetGenericArguments()[0], new SerializerContainer(type));
    }

    private static void Add(Dictionary<Type, List<SerializerContainer>> map, Type target, SerializerContainer container)
    {
        if (!map.TryGetValue(target, out var list))
            map[target] = list = new List<SerializerContainer>();
        list.Add(container);
    }

    private void TryFinish()
    {
        if (Interlocked.CompareExchange(ref finishing, 1, 0) != 0)
            return;
        try
        {
            Finished();
        }
        catch (Exception ex)
        {
            Log.Error("[Serialization] Merging the type registry failed because of: " + ex);
        }
        finally
        {
            Complete();
        }
    }

    private void Finished()
    {
        var types = NewTypeMap();
        var providers = new List<KeyValuePair<byte[], ISerializationProvider>>();
        var serializers = new Dictionary<Type, List<SerializerContainer>>();
        var interfaceSerializers = new Dictionary<Type, List<SerializerContainer>>();
        foreach (var worker in workers)
        {
            foreach (var type in worker.FoundTypes)
                AddType(types, type);
            providers.AddRange(worker.SerializationProvider);
            foreach (var (target, list) in worker.InterfaceSerializers)
                foreach (var container in list)
                    Add(interfaceSerializers, target, container);
            foreach (var (target, list) in worker.TypeSerializers)
                foreach (var container in list)
                    Add(serializers, target, container);
        }
        Types = types;
        Providers = providers;
        Serializers = serializers;
        InterfaceSerializers = interfaceSerializers;
    }

    private void BuildSynchronously()
    {
        var collected = new List<Type>();
        foreach (var assembly in scope)
            foreach (var module in assembly.GetModules())
            {
                collected.AddRange(PublicTopLevelTypes(module, out var loadError));
                if (loadError is not null)
                    Log.Info("[Serialization] Loading the types of " + module.Name + " failed because of: " + loadError);
            }
        collected.AddRange(extraItems);
        for (int i = 0; i < collected.Count; i++)
            collected.AddRange(collected[i].GetNestedTypes(BindingFlags.Public));

        var types = NewTypeMap();
        foreach (var type in collected)
            AddType(types, type);
        Types = types;
        foreach (var type in collected)
        {
            try
            {
                Classify(type,
                    (header, provider) => Providers.Add(new(header, provider)),
                    (target, container) => Add(target.IsInterface ? InterfaceSerializers : Serializers, target, container));
            }
            catch (Exception ex)
            {
                Log.Info("[Serialization] Registering " + type.FullName + " failed because of: " + ex);
            }
        }
    }

    private static Dictionary<string, Type> NewTypeMap()
    {
        var types = new Dictionary<string, Type>(StringComparer.Ordinal);
        foreach (var type in PlatformTypes)
            AddType(types, type);
        return types;
    }

    private static void AddType(Dictionary<string, Type> types, Type type)
    {
        if (type.FullName is null)
            return;
        string name;
        try
        {
            name = TypeNames.Of(type);
        }
        catch (InvalidOperationException ex)
        {
            // A stored name the grammar cannot carry: the type stays out, and the build goes on.
            Log.Error("[Serialization] " + type.FullName + " is not storable: " + ex.Message);
            return;
        }
        // The first wins; a second type under a taken name could never be read back as itself.
        if (!types.TryAdd(name, type) && types[name] != type)
            Log.Error("[Serialization] " + type.FullName + " is not storable: its stored name \"" + name + "\" is taken by " + types[name].FullName + ".");
    }

    private void Complete()
    {
        Volatile.Write(ref isInitialized, 1);
        completed.Set();
    }
}
