/*
 * Tests how a Registry finds types, serializers and format providers in assemblies, and how
 * lookups use them. A build starts in one of two ways: AsyncInitialize hands it to worker threads,
 * or a first Resolve runs it on the calling thread. JoinWorkers must follow AsyncInitialize before
 * a test looks at the tables. Tests of the build make their own Registry, while the lookup tests
 * go through the static SerializationUtils and the contexts.
 */
using System.Numerics;
using Engine;
using Framework.Data.Serialization;
using Xunit;
using static Framework.Tests.Records;
using static Framework.Tests.TestSerializers;

namespace Framework.Tests;

public class RegistryTests
{
    private static readonly System.Reflection.Assembly framework = typeof(SerializationUtils).Assembly;
    private static readonly System.Reflection.Assembly tests = typeof(RegistryTests).Assembly;

    /// <summary>
    /// The second AsyncInitialize must do nothing, or there would be more than 16 threads.
    /// BrokenSerializer is passed in as an extra type; its constructor throws, which must cost only
    /// its own entry and leave a line in the log.
    /// </summary>
    [Fact]
    public void SixteenWorkersCompleteTheBuildAndLogAFailingTypeWithoutStopping()
    {
        using var log = Log.Capture();
        var registry = new Registry([framework, tests], [typeof(BrokenSerializer)]);

        registry.AsyncInitialize();
        registry.AsyncInitialize();
        // Needed before the checks: the workers set Working and write the log while they run.
        JoinWorkers(registry);

        Assert.True(registry.IsInitialized);
        Assert.Equal(Enumerable.Range(1, 16), registry.Workers.Select(w => w.ThreadNum));
        Assert.Equal(16, registry.Threads.Count);
        Assert.All(registry.Workers, w => Assert.False(w.Working));
        Assert.True(log.Contains("failed because of: ", LogLevel.Info));
        Assert.Contains(log.Lines, l => l.Text.StartsWith("[Serialization] Thread #", StringComparison.Ordinal) && l.Text.Contains("broken on purpose"));

        // Everything else was still registered.
        Assert.Same(typeof(NewSavegame.Episode), registry.Resolve("NewSavegame+Episode"));
        // One provider each for the binary and the XML format.
        Assert.Equal(2, registry.Providers.Count);
        Assert.IsType<IntSerializer>(registry.GetSerializer(typeof(int), typeof(BinarySerializationContext)));
    }

    [Fact]
    public void TheAsynchronousAndSynchronousBuildsHoldTheSameEntries()
    {
        var threaded = new Registry([framework, tests]);
        threaded.AsyncInitialize();
        JoinWorkers(threaded);

        var direct = new Registry([framework, tests]);
        // This first lookup runs the whole build on the calling thread, which is why Threads stays
        // empty.
        Assert.NotNull(direct.Resolve("System.Int32"));
        Assert.Empty(direct.Threads);
        Assert.True(direct.IsInitialized);

        // Workers may add entries in any order, so types and serializers are sorted before they
        // are compared. The providers below are not sorted, so both builds must also list them in
        // the same order.
        Assert.Equal(direct.Types.OrderBy(p => p.Key), threaded.Types.OrderBy(p => p.Key));
        Assert.Equal(Describe(direct.Serializers), Describe(threaded.Serializers));
        Assert.Equal(Describe(direct.InterfaceSerializers), Describe(threaded.InterfaceSerializers));
        Assert.Equal(direct.Providers.Select(p => p.Value.GetType()), threaded.Providers.Select(p => p.Value.GetType()));
    }

    /// <summary>
    /// With no assemblies the workers have nothing to scan, yet the build must still finish. The
    /// equal counts also show that each platform type is registered under one name.
    /// </summary>
    [Fact]
    public void WithAnEmptyQueueTheBuildStillCompletesWithOnlyThePlatformTypes()
    {
        var registry = new Registry([]);
        registry.AsyncInitialize();
        JoinWorkers(registry);

        Assert.True(registry.IsInitialized);
        Assert.Equal(Registry.PlatformTypes.Length, registry.Types.Count);
        Assert.Empty(registry.Providers);
    }

    /// <summary>
    /// Resolve is called while the workers may still be running, and must wait rather than answer
    /// from half-filled tables. IsInitialized is checked before the join, so it is the lookup that
    /// waited.
    /// </summary>
    [Fact]
    public void ALookupDuringABuildWaitsForIt()
    {
        var registry = new Registry([framework, tests]);
        registry.AsyncInitialize();
        Assert.Same(typeof(Node), registry.Resolve("Framework.Tests.Records+Node"));
        Assert.True(registry.IsInitialized);
        JoinWorkers(registry);
    }

    /// <summary>
    /// Resolve triggers the build, and from then on Include throws, because another assembly would
    /// no longer be scanned.
    /// </summary>
    [Fact]
    public void AssembliesMustBeIncludedBeforeTheBuild()
    {
        var registry = new Registry([framework]);
        registry.Include(tests);
        Assert.Same(typeof(Node), registry.Resolve("Framework.Tests.Records+Node"));
        Assert.Throws<InvalidOperationException>(() => registry.Include(typeof(Assert).Assembly));
    }

    /// <summary>
    /// Type names come from stored data, so a name outside the registry gives null and no type.
    /// This holds for a type nested in a known one, such as the enumerator of List, and for types
    /// of referenced libraries.
    /// </summary>
    [Theory]
    [InlineData("System.IO.FileInfo")]
    [InlineData("System.Object")]
    [InlineData("System.Diagnostics.Process")]
    [InlineData("System.Collections.Generic.List`1+Enumerator[System.Int32]")]
    [InlineData("Xunit.Assert")]
    public void OnlyTheProgramsTypesAndTheStorablePlatformTypesAreKnown(string name) =>
        Assert.Null(SerializationUtils.GetType(name));

    /// <summary>
    /// Stored binary data refers to these strings by position, so moving an entry would change what
    /// existing data means. The index counts from 1: float has 1 and is element 0 of the list, int
    /// has 8 and is element 7.
    /// </summary>
    [Theory]
    [InlineData(typeof(float), "System.Single", 1)]
    [InlineData(typeof(int), "System.Int32", 8)]
    [InlineData(typeof(string), "System.String", 13)]
    [InlineData(typeof(List<>), "System.Collections.Generic.List`1", 27)]
    [InlineData(typeof(Dictionary<,>), "System.Collections.Generic.Dictionary`2", 35)]
    [InlineData(typeof(Vector3), "System.Numerics.Vector3", 36)]
    [InlineData(typeof(Vector2), "System.Numerics.Vector2", 37)]
    [InlineData(typeof(Quaternion), "System.Numerics.Quaternion", 38)]
    [InlineData(typeof(Vector4), "System.Numerics.Vector4", 39)]
    public void PlatformTypesHaveOneFixedNameInTheRegistryAndTheBinaryTable(Type type, string name, int reservedIndex)
    {
        Assert.Equal(name, SerializationUtils.GetTypeName(type));
        Assert.Same(type, SerializationUtils.Types[name]);
        Assert.Equal(name, StringSet.ReservedStrings[reservedIndex - 1]);
    }

    [Fact]
    public void TheReservedStringsEndWithTheSavegameFieldNames()
    {
        Assert.Equal(48, StringSet.ReservedStrings.Count);
        Assert.Equal(["Inventory", "Balance", "SoundMuted", "MusicMuted", "SoundVolume", "MusicVolume", "Episodes", "Levels"], StringSet.ReservedStrings.Skip(40));
        // The dictionary counts from 0: after 40 skipped entries Inventory is 40 and Balance 41,
        // one less than the index used in the test above.
        Assert.Equal(41, StringSet.ReservedStringsDict["Balance"]);
    }

    /// <summary>
    /// Square must get the serializer of its interface in both formats, and the round trip shows
    /// that this serializer also rebuilds a Square.
    /// </summary>
    [Fact]
    public void InterfaceSerializersWinOverExactTypeSerializers()
    {
        Assert.IsType<ShapeSerializer>(SerializationUtils.GetSerializer<XMLSerializationContext>(typeof(Square)));
        Assert.IsType<ShapeSerializer>(BinarySerializationContext.GetSerializer(typeof(Square)));
        Assert.Equal(3, Codec.RoundTrip(new Square { Side = 3 }, "binary").Side);
    }

    [Fact]
    public void ASpecificSerializerServesOnlyTheContextsItNames()
    {
        // The registry holds no serializer for Odd in either format and answers null; the
        // context's own lookup then falls back to its general class serializer.
        Assert.Null(SerializationUtils.GetSerializer<BinarySerializationContext>(typeof(Odd)));
        Assert.Null(SerializationUtils.GetSerializer<XMLSerializationContext>(typeof(Odd)));
        Assert.IsType<XMLSerializationContext.ClassSerializer>(XMLSerializationContext.GetSerializer(typeof(Odd)));

        Assert.IsType<XmlOnlySerializer>(SerializationUtils.GetSerializer<XMLSerializationContext>(typeof(XmlOnly)));
        Assert.Null(SerializationUtils.GetSerializer<BinarySerializationContext>(typeof(XmlOnly)));
        Assert.IsType<IntSerializer>(SerializationUtils.GetSerializer<XMLSerializationContext>(typeof(int)));
        Assert.IsType<IntSerializer>(SerializationUtils.GetSerializer<BinarySerializationContext>(typeof(int)));
    }

    [Fact]
    public void ProvidersAreRecognisedByTheirHeaders()
    {
        // Three bytes are too few for the four-byte binary header, so nothing is recognised and
        // the offset is 0. With five bytes the offset is 4, which leaves the 9 as the first byte
        // of the body.
        Assert.Null(SerializationUtils.GetSerializationProvider([1, 0, 0], out int off));
        Assert.Equal(0, off);
        Assert.IsType<BinarySerializationProvider>(SerializationUtils.GetSerializationProvider([1, 0, 0, 0, 9], out off));
        Assert.Equal(4, off);
        Assert.IsType<XMLSerializationProvider>(SerializationUtils.GetSerializationProvider(new XMLSerializationProvider().GetHeader(), out off));
        Assert.Equal(70, off);
        Assert.Null(SerializationUtils.GetSerializationProvider([0xEF, 0xBB, 0xBF, 0x3C], out off));
        // Convert gives null for an int wanted as a long; it does not widen the number.
        Assert.Null(SerializationUtils.Convert(5, typeof(long)));
    }

    [Fact]
    public void RecordFieldsAreOwnThenInheritedAndOnlyPublicOnesCount()
    {
        // The private field hidden and the protected field Inherited are left out. The order is
        // the declared order, first of Derived and then of Node.
        Assert.Equal(["Extra", "Name", "Child", "Children"], Class.Get(typeof(Derived)).Fields.Select(f => f.Name));
        var savegame = Class.Get(typeof(NewSavegame));
        Assert.DoesNotContain("NotStored", savegame.FieldByName.Keys);
        Assert.DoesNotContain("Shared", savegame.FieldByName.Keys);
        // Class.Get returns the same instance for a type each time, so its result is shared and
        // must not be changed by a caller.
        Assert.Same(savegame, Class.Get(typeof(NewSavegame)));
    }

    /// <summary>
    /// Waits for the threads first, so that none outlives its test, and then for the registry's own
    /// signal that the build is complete. The two minutes apply to each thread separately.
    /// </summary>
    private static void JoinWorkers(Registry registry)
    {
        // A guard against a hang, not a speed check.
        foreach (var thread in registry.Threads)
            Assert.True(thread.Join(TimeSpan.FromMinutes(2)), "a registry worker did not end");
        Assert.True(registry.WaitUntilInitialized(TimeSpan.FromMinutes(2)));
    }

    /// <summary>
    /// Turns the map into lines such as a type's full name, an equals sign and its serializers'
    /// names joined by bars. Two registries hold different serializer instances, so names are
    /// compared. The lines are sorted, but the serializers within a line are not, so their order
    /// counts.
    /// </summary>
    private static List<string> Describe(Dictionary<Type, List<SerializationUtils.SerializerContainer>> map) =>
        map.Select(p => p.Key.FullName + "=" + string.Join("|", p.Value.Select(c => c.Serializer.GetType().Name))).Order().ToList();

    private sealed class BrokenTarget
    {
    }

    /// <summary>
    /// The constructor never completes, so no instance exists and the overrides below only satisfy
    /// the base class.
    /// </summary>
    private sealed class BrokenSerializer : Serializer<BrokenTarget>
    {
        public BrokenSerializer() => throw new InvalidOperationException("broken on purpose");

        public override int? GetSize() => null;

        public override BrokenTarget Deserialize(ISerializationContext context) => new();

        public override void Serialize(ISerializationContext context, BrokenTarget value)
        {
        }
    }
}
