/*
 * Builds small level hierarchies by hand, runs OptimizeLevels.Setup over the scene and checks
 * under which parent each piece ends up. Setup finds its roots by name in the scene, so the
 * objects must exist before it is called and nothing is passed to it but the batching switch.
 * Tags, rigidbodies, animators and meshes on a piece decide its group, and the groups are created
 * as children of the root. A fresh rig per test supplies the scene and is disposed afterwards,
 * which keeps one test's roots from being found by the next.
 */
using System.Numerics;
using Engine;
using Game.Play;

namespace Game.Tests.Play.Objects;

/// <summary>The level's regrouping before play: which group every kind of piece ends in, batching, and a second pass.</summary>
public class BuildUpTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so this rig is never shared
    /// between cases.
    /// </summary>
    private readonly ObjectRig rig = new();

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// Makes a piece one unit to the −X side of its parent in world space. A nested piece thus has
    /// a position of its own, which shows whether regrouping moves it. Pass mesh: false for pieces
    /// that should have nothing to draw, such as triggers.
    /// </summary>
    private static SceneObject Piece(string name, Transform parent, string tag = "Untagged", bool mesh = true)
    {
        var o = ObjectRig.Make(name, parent.Position + new Vector3(-1, 0, 0), parent, tag);
        if (mesh)
            o.AddComponent<MeshRenderer>().Mesh = Primitives.Cube();
        return o;
    }

    /// <summary>
    /// Looks at the immediate parent alone, so a piece that stays nested inside another reports
    /// that piece's name and not the group further up.
    /// </summary>
    private static string GroupOf(SceneObject o) => o.Transform.Parent?.SceneObject.Name ?? "(root)";

    [Fact]
    public void Pieces_end_in_the_group_of_what_they_are()
    {
        var level = ObjectRig.Make("Level", Vector3.Zero).Transform;
        var player = Piece("PlayerSphere", level, "Player");
        var floor = Piece("Floor", level, "Cube");
        var block = Piece("Block", level);
        var inner = Piece("Inner", block.Transform);
        // Nested two levels deep, to show that a power-up is pulled out from inside ordinary
        // pieces.
        var coin = Piece("Coin", inner.Transform, "PowerUp");
        var bodyCoin = Piece("BodyCoin", level, "PowerUp");
        // A body alone would make an untagged piece dynamic, as with the mover below; here the
        // power-up tag has to win.
        bodyCoin.AddComponent<Rigidbody>();
        var gate = Piece("Gate", level, "ShiftCube");
        var trigger = Piece("Tap", level, "TutorialTriggerTap", mesh: false);
        var mover = Piece("Mover", level);
        mover.AddComponent<Rigidbody>().IsKinematic = true;
        var goal = Piece("Goal", level, mesh: false);
        var end = Piece("LevelEnd", goal.Transform, "LevelEnd");
        var homeStraight = Piece("HomeStraight", goal.Transform, "HomeStraightTrigger", mesh: false);
        // Read before the regrouping, because reparenting must keep the world position and not the
        // local one.
        var worldBefore = coin.Transform.Position;

        OptimizeLevels.Setup(true);

        Assert.Same(level, player.Transform.Parent);
        Assert.Equal(OptimizeLevels.staticLevelName, GroupOf(floor));
        Assert.Equal(OptimizeLevels.staticLevelName, GroupOf(block));
        Assert.Equal(OptimizeLevels.powerUpsName, GroupOf(coin));
        Assert.Equal(worldBefore, coin.Transform.Position);
        Assert.Equal(OptimizeLevels.powerUpsName, GroupOf(bodyCoin));
        Assert.Equal(OptimizeLevels.morphCubesName, GroupOf(gate));
        Assert.Equal(OptimizeLevels.triggersName, GroupOf(trigger));
        Assert.Equal(OptimizeLevels.triggersName, GroupOf(homeStraight));
        // The level end stays with its goal, although its sibling, the home straight trigger, is
        // taken out to the triggers group.
        Assert.Equal("Goal", GroupOf(end));
        Assert.Equal(OptimizeLevels.dynamicLevelName, GroupOf(mover));
        // The root keeps nothing but the five groups and the ball; the goal is no longer its
        // direct child. Ordinal order puts the names that start with '-' before the letters,
        // whatever the culture.
        Assert.Equal(new[] { "- Dynamic", "- Morph Cubes", "- Power Ups", "- Static", "- Triggers", "PlayerSphere" },
            level.Children.Select(c => c.SceneObject.Name).Order(StringComparer.Ordinal));

        var statics = level.Find(OptimizeLevels.staticLevelName)!.SceneObject;
        Assert.NotNull(statics.GetComponent<LocalStaticBatching>());
        // Static pieces are merged for drawing, but a moving one must keep its own mesh or it
        // would be drawn where it was batched.
        Assert.True(floor.GetComponent<MeshRenderer>()!.IsBatched);
        Assert.False(mover.GetComponent<MeshRenderer>()!.IsBatched);

        // A second pass must recognise the groups it made before. Otherwise it would nest them or
        // create another set, which the count of five would show.
        OptimizeLevels.Setup(true);
        Assert.Equal(OptimizeLevels.powerUpsName, GroupOf(coin));
        Assert.Equal(OptimizeLevels.staticLevelName, GroupOf(floor));
        Assert.Equal(5, level.Children.Count(c => c.SceneObject.Name.StartsWith("- ", StringComparison.Ordinal)));
    }

    [Fact]
    public void An_animated_piece_goes_to_the_moving_group_whole_or_gives_up_only_its_moving_children()
    {
        var level = ObjectRig.Make("Level", Vector3.Zero).Transform;
        // Each child is animated, so the piece counts as moving and is not taken apart.
        var allMoving = Piece("AllMoving", level);
        Piece("SpinA", allMoving.Transform).AddComponent<Animator>();
        Piece("SpinB", allMoving.Transform).AddComponent<Animator>();
        // One child moves and one stands still. The spinner leaves for the dynamic group, while
        // the parent goes to the static group with its wall.
        var mixed = Piece("Mixed", level);
        var spinner = Piece("Spinner", mixed.Transform);
        spinner.AddComponent<Animator>();
        var wall = Piece("Wall", mixed.Transform);
        // The one animated child is a power-up. It does not make its holder a moving piece, so the
        // holder ends in the static group.
        var coinSpin = Piece("CoinHolder", level);
        Piece("Coin", coinSpin.Transform, "PowerUp").AddComponent<Animator>();

        OptimizeLevels.Setup(true);

        Assert.Equal(OptimizeLevels.dynamicLevelName, GroupOf(allMoving));
        // The path finds the child only if the piece kept its inner hierarchy when it moved.
        Assert.Same(allMoving.Transform, level.Find("- Dynamic/AllMoving/SpinA")!.Parent);
        Assert.Equal(OptimizeLevels.dynamicLevelName, GroupOf(spinner));
        Assert.Equal(OptimizeLevels.staticLevelName, GroupOf(mixed));
        Assert.Same(mixed.Transform, wall.Transform.Parent);
        Assert.Equal(OptimizeLevels.staticLevelName, GroupOf(coinSpin));
    }

    /// <summary>
    /// The number counts the meshes of the whole piece, its root included, so the two cases lie on
    /// either side of the limit.
    /// </summary>
    [Theory]
    [InlineData(7, false)]
    [InlineData(8, true)]
    public void A_moving_piece_with_eight_meshes_is_sorted_and_batched_inside_itself(int meshes, bool sorted)
    {
        var level = ObjectRig.Make("Level", Vector3.Zero).Transform;
        var train = Piece("Train", level);
        train.AddComponent<Rigidbody>().IsKinematic = true;
        // Starts at 1 because the train itself already carries the first mesh: for 8 there are
        // seven cars.
        for (var i = 1; i < meshes; i++)
            Piece("Car" + i, train.Transform);

        OptimizeLevels.Setup(true);

        Assert.Equal(OptimizeLevels.dynamicLevelName, GroupOf(train));
        var inner = train.Transform.Find(OptimizeLevels.staticLevelName);
        Assert.Equal(sorted, inner is not null);
        if (inner is not null)
        {
            // The cars go into the inner static group and the train stays above it, hence one
            // fewer than the meshes.
            Assert.Equal(meshes - 1, inner.ChildCount);
            Assert.NotNull(inner.SceneObject.GetComponent<LocalStaticBatching>());
        }
    }

    /// <summary>
    /// A scene can hold a second root, "Level Stucked", which gets groups of its own. Were its
    /// spinner sent to the main root's dynamic group, it would leave the hierarchy it belongs to.
    /// </summary>
    [Fact]
    public void Moving_children_of_the_stuck_root_stay_in_the_stuck_root()
    {
        var level = ObjectRig.Make("Level", Vector3.Zero).Transform;
        Piece("Floor", level, "Cube");
        var stuck = ObjectRig.Make("Level Stucked", new Vector3(0, 0, 5)).Transform;
        var piece = Piece("Piece", stuck);
        var spinner = Piece("Spinner", piece.Transform);
        spinner.AddComponent<Animator>();
        Piece("Wall", piece.Transform);

        OptimizeLevels.Setup(true);

        Assert.True(spinner.Transform.IsChildOf(stuck), "kept in its own root");
        Assert.Equal(OptimizeLevels.dynamicLevelName, GroupOf(spinner));
        // The spinner's parent is the group, and the group's parent must be the stuck root.
        Assert.Same(stuck, spinner.Transform.Parent!.Parent);
        // The main root has no moving piece, and no empty dynamic group may be left on it.
        Assert.Null(level.Find(OptimizeLevels.dynamicLevelName));
    }

    /// <summary>
    /// The switch turns off the merging of meshes and not the sorting, so the hierarchy is the same
    /// either way.
    /// </summary>
    [Fact]
    public void Without_batching_the_static_groups_are_built_but_not_batched()
    {
        var level = ObjectRig.Make("Level", Vector3.Zero).Transform;
        var floor = Piece("Floor", level, "Cube");
        OptimizeLevels.Setup(false);
        Assert.Equal(OptimizeLevels.staticLevelName, GroupOf(floor));
        Assert.False(floor.GetComponent<MeshRenderer>()!.IsBatched);
    }

    [Fact]
    public void Two_level_roots_in_a_scene_are_reported_and_left_as_authored()
    {
        var level = ObjectRig.Make("Level", Vector3.Zero).Transform;
        // The position differs but the name is the same, and a repeated name is enough to make the
        // root ambiguous.
        ObjectRig.Make("Level", Vector3.One);
        var floor = Piece("Floor", level, "Cube");
        // The capture has to start before Setup runs, since the report is written during that
        // call.
        using var log = Log.Capture();
        // A main menu loaded by an earlier test of a player's build leaves game logging off.
        Framework.DebugHelper.enableLogging = true;
        OptimizeLevels.Setup(true);
        Assert.True(log.Contains("two root objects named \"Level\""));
        Assert.Same(level, floor.Transform.Parent);
    }
}
