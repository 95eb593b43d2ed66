/*
 * Checks that copying an object copies its collections and points references inside the hierarchy
 * at the copy's own children, and that SceneObject.Find follows slash-separated paths. The copy
 * test changes one side after Instantiate and reads the other, which would reveal a shared
 * dictionary.
 */
namespace Engine.Tests;

public class CopyAndFindTests : IDisposable
{
    private readonly TestWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Neither list can be assigned from outside, one being a getter-only property and the other a
    /// readonly field, so a copy has to carry over their contents by some way other than a plain
    /// set.
    /// </summary>
    [Serializable]
    public sealed class Loadout
    {
        public List<SceneObject> Slots { get; } = new();
        public readonly List<int> Counts = new();
    }

    public sealed class Stash : Behaviour
    {
        public Dictionary<string, int> Amounts = new();
        public Dictionary<string, SceneObject> Marks = new();
        public Loadout Loadout = new();
    }

    [Fact]
    public void A_copy_gets_its_own_maps_and_the_read_only_lists_of_its_records()
    {
        var original = new SceneObject("chest");
        var kid = new SceneObject("kid");
        kid.Transform.SetParent(original.Transform);
        var stash = original.AddComponent<Stash>();
        stash.Amounts["gold"] = 3;
        stash.Marks["kid"] = kid;
        stash.Loadout.Slots.Add(kid);
        stash.Loadout.Counts.Add(7);

        var copy = SceneObject.Instantiate(original);
        var copied = copy.GetComponent<Stash>()!;
        var copiedKid = copy.Transform.Find("kid")!.SceneObject;

        Assert.NotSame(stash.Amounts, copied.Amounts);
        Assert.Equal(3, copied.Amounts["gold"]);
        copied.Amounts["gold"] = 9;
        Assert.Equal(3, stash.Amounts["gold"]);
        // The key stays "kid" but the value is swapped for the copy's own child; the original's
        // list still holds the original child.
        Assert.Same(copiedKid, copied.Marks["kid"]);
        Assert.Equal([copiedKid], copied.Loadout.Slots);
        Assert.Equal([7], copied.Loadout.Counts);
        Assert.Equal([kid], stash.Loadout.Slots);
    }

    [Theory]
    [InlineData("/Canvas")]
    [InlineData("/Canvas/Panel")]
    [InlineData("Canvas/Panel")]
    public void Find_takes_a_path_from_the_root_with_or_without_a_leading_slash(string path)
    {
        var canvas = new SceneObject("Canvas");
        var panel = new SceneObject("Panel");
        panel.Transform.SetParent(canvas.Transform);
        var found = SceneObject.Find(path);
        Assert.Same(path.EndsWith("Panel") ? panel : canvas, found);
    }

    [Fact]
    public void Find_with_a_leading_slash_matches_roots_only()
    {
        var canvas = new SceneObject("Canvas");
        new SceneObject("Panel").Transform.SetParent(canvas.Transform);
        // Panel exists, but below Canvas, so a leading slash must not find it.
        Assert.Null(SceneObject.Find("/Panel"));
    }
}
