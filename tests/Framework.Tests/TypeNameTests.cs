/*
 * Checks the translation between types and the names under which they are stored, in both
 * directions. A plain name that matches no type gives null, so that a reader can skip the value,
 * while a broken name or an unknown part inside a larger one throws. The last tests build a
 * Registry of their own from a few private types to see how conflicting or unusable stored names
 * are handled.
 */
using Engine;
using Framework.Data.Serialization;
using Xunit;

namespace Framework.Tests;

public class TypeNameTests
{
    /// <summary>
    /// Rows with a null type are well-formed names without a match, including List with two
    /// arguments, where the arity does not exist. The others cover nested types, jagged arrays and
    /// generics within generics.
    /// </summary>
    public static TheoryData<string, Type?> Known => new()
    {
        { "NewSavegame+Episode", typeof(NewSavegame.Episode) },
        { "NewSavegame+Episode[]", typeof(NewSavegame.Episode[]) },
        { "NewSavegame+Episode[][]", typeof(NewSavegame.Episode[][]) },
        { "BaseWorld+State", typeof(BaseWorld.State) },
        { "System.Collections.Generic.List`1[NewSavegame+Episode]", typeof(List<NewSavegame.Episode>) },
        { "System.Collections.Generic.Dictionary`2[System.String,NewSavegame+InventoryItem]", typeof(Dictionary<string, NewSavegame.InventoryItem>) },
        { "System.Collections.Generic.List`1[System.Collections.Generic.List`1[System.Int32]][]", typeof(List<List<int>>[]) },
        { "System.Collections.Generic.Dictionary`2[System.Int32[],System.Collections.Generic.List`1[System.String]]", typeof(Dictionary<int[], List<string>>) },
        { "null", null },
        { "Nope", null },
        { "Nope`1[System.Int32]", null },
        { "System.Collections.Generic.List`2[System.Int32,System.Int32]", null },
    };

    [Theory]
    [MemberData(nameof(Known))]
    public void NamesResolveByTheGrammar(string name, Type? expected)
    {
        Assert.Same(expected, SerializationUtils.GetType(name));
        // A name that resolved must also be the one written for that type, or saved data would use
        // a second spelling. Null has no type to go back from.
        if (expected is not null)
            Assert.Equal(name, SerializationUtils.GetTypeName(expected));
    }

    /// <summary>
    /// Nope alone resolves to null, but as an array element or a type argument it throws, as do
    /// missing or surplus brackets and too few arguments.
    /// </summary>
    [Theory]
    [InlineData("Nope[]")]
    [InlineData("System.Collections.Generic.List`1[Nope]")]
    [InlineData("System.Collections.Generic.List`1")]
    [InlineData("System.Collections.Generic.List`1[System.Int32")]
    [InlineData("System.Collections.Generic.Dictionary`2[System.Int32]")]
    [InlineData("System.Int32]")]
    public void UnknownArraysAndArgumentsAndMalformedNamesFail(string name) =>
        Assert.Throws<InvalidDataException>(() => SerializationUtils.GetType(name));

    [Fact]
    public void DeeplyNestedNamesFailInsteadOfOverflowingTheStack()
    {
        // Resolving nested names recursively at a depth of 5000 could exhaust the stack, which no
        // caller can catch. The second name shows that repeated array suffixes are limited as
        // well, with 100 already too many.
        var deep = string.Concat(Enumerable.Repeat("System.Collections.Generic.List`1[", 5000)) + "System.Int32" + new string(']', 5000);
        Assert.Throws<InvalidDataException>(() => SerializationUtils.GetType(deep));
        Assert.Throws<InvalidDataException>(() => SerializationUtils.GetType("System.Int32" + string.Concat(Enumerable.Repeat("[]", 100))));
    }

    [StoredName("Twin")]
    private sealed class FirstTwin;

    [StoredName("Twin")]
    private sealed class SecondTwin;

    [StoredName("Holder")]
    private sealed class Holder<T>;

    [Fact]
    public void AStoredNameThatTwoTypesClaimIsLoggedAndOnlyTheFirstIsStorable()
    {
        using var log = Log.Capture();
        // Order decides: the type listed first keeps the name. The second must not be storable,
        // because its data would be read back as a FirstTwin.
        var registry = new Registry([], [typeof(FirstTwin), typeof(SecondTwin)]);

        Assert.Same(typeof(FirstTwin), registry.Resolve("Twin"));
        Assert.True(registry.IsStorable(typeof(FirstTwin)));
        Assert.False(registry.IsStorable(typeof(SecondTwin)));
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("SecondTwin") && l.Text.Contains("\"Twin\" is taken"));
    }

    [Fact]
    public void AGenericTypeCannotHaveAStoredNameAndTheRegistryBuildsWithoutIt()
    {
        // Asking for the name directly throws, whereas building the registry only logs the problem
        // and goes on. FirstTwin stands after the generic type in the list to show that later
        // types are still registered.
        Assert.Throws<InvalidOperationException>(() => SerializationUtils.GetTypeName(typeof(Holder<int>)));

        using var log = Log.Capture();
        var registry = new Registry([], [typeof(Holder<>), typeof(FirstTwin)]);
        Assert.Same(typeof(FirstTwin), registry.Resolve("Twin"));
        Assert.Null(registry.Resolve("Holder"));
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("cannot have a stored name"));
    }

    /// <summary>
    /// Backtick, brackets and comma have a meaning in type names: arity, arrays or arguments, and
    /// separation. A stored name containing them could not be told from a composed one, and blanks
    /// are refused too.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData(" ")]
    [InlineData("List`1")]
    [InlineData("A[]")]
    [InlineData("A,B")]
    [InlineData("Two words")]
    public void AStoredNameOutsideTheGrammarIsRefused(string name) =>
        Assert.Throws<ArgumentException>(() => new StoredName(name));
}
