/*
 * Checks the level source parser, the solution parser and the scene writer against short texts
 * written inline and against the content folder beside the test binaries. The inline tests hand a
 * text to Parse and compare either the parsed records or the file, line, column and problem
 * carried by a LevelSourceException. The content tests list the level sources, build each one in
 * memory and compare the text with the scene file on disk. Other tests read the written scene back
 * as JSON to check its objects and the references between them, and compare the legend's template
 * names with the template files.
 */
using LevelBuilder;

namespace Game.Tests.Play.Levels;

/// <summary>The level source format: where its symbols land, and the file, line and column of every error.</summary>
public sealed class LevelSourceTests
{
    private const string Header = "scene Test_Level\nlook 2\n";

    /// <summary>
    /// The copy of the content folder in the test output directory, not the one in the source tree.
    /// </summary>
    private static string Content => Path.Combine(AppContext.BaseDirectory, "content");

    [Fact]
    public void ColumnsRunTowardMinusXFromTheBallAndRowsAreHeights()
    {
        // The first character after the bar is column 0 and x is minus the column. The '@' has one
        // space before it, so the ball lands at x = −1, and the 'G' with nine before it at −9.
        var level = LevelSource.Parse("t.txt", Header + """
            map
            hint    |    T  O
            setback |      !
              0     | @ c #   G
             -1     |=====  ===
            map z=1
              0     |   =
            """);
        Assert.Equal(("Test_Level", 2), (level.Scene, level.Look));
        var placed = level.Placements.Select(p => (p.Template, p.X, p.Y, p.Z)).ToList();
        // The ball is placed 0.05 above its row's height, while the coin, obstacle and goal sit
        // exactly on theirs.
        Assert.Contains(("PlayerSphere", -1f, 0.05f, 0f), placed);
        Assert.Contains(("CoinBronze", -3f, 0f, 0f), placed);
        Assert.Contains(("NoBreakObstacleCube", -5f, 0f, 0f), placed);
        Assert.Contains(("Goal", -9f, 0f, 0f), placed);
        // Hint symbols have no height of their own in the map; their triggers are expected at y =
        // 0.5.
        Assert.Contains(("TutorialTriggerTap", -4f, 0.5f, 0f), placed);
        Assert.Contains(("TutorialTriggerOff", -7f, 0.5f, 0f), placed);
        Assert.Contains(("GroundCube", 0f, -1f, 0f), placed);
        // The '=' under "map z=1" has the same symbol as the ground row but stands in row 0, so it
        // becomes a cube at height 0 and depth 1.
        Assert.Contains(("GroundCube", -3f, 0f, 1f), placed);
        // Columns 5 and 6 of the ground row are the gap.
        Assert.Equal([0f, -1f, -2f, -3f, -4f, -7f, -8f, -9f], placed.Where(p => p.Template == "GroundCube" && p.Z == 0).Select(p => p.X));
        // Setback marks are collected as bare x values in their own list: six spaces before the
        // '!' give −6.
        Assert.Equal([-6f], level.Setbacks);
    }

    [Theory]
    [InlineData("no scene", "look 1\nmap\n 0 |@ G\n", 1, 1, "no \"scene NAME\" line")]
    [InlineData("no look", "scene A\nmap\n 0 |@ G\n", 1, 1, "no \"look N\" line")]
    [InlineData("no map", Header, 3, 1, "no map")]
    [InlineData("a scene name that leaves the folder", "scene ../x\nlook 1\n", 1, 7, "is no scene name")]
    [InlineData("a look that does not exist", "scene A\nlook 5\n", 2, 6, "look 5 does not exist")]
    [InlineData("a look that is no number", "scene A\nlook two\n", 2, 6, "'two' is not a whole number")]
    [InlineData("an unknown header line", "scene A\nmusic 3\n", 2, 1, "unknown line 'music'")]
    [InlineData("a second scene line", "scene A\nscene B\n", 2, 1, "a second \"scene\" line")]
    [InlineData("a tab", Header + "map\n 0 |@\tG\n", 4, 6, "a tab")]
    [InlineData("a row without a bar", Header + "map\n 0  @ G\n", 4, 2, "expected a map row")]
    [InlineData("a row label that is no height", Header + "map\n up |@ G\n", 4, 2, "'up' is no row label")]
    [InlineData("a row twice", Header + "map\n 0 |@ G\n 0 |  c\n", 5, 2, "a second row '0'")]
    [InlineData("a map twice", Header + "map\n 0 |@ G\nmap z=0\n", 5, 1, "a second map for z = 0")]
    [InlineData("a map depth that is no number", Header + "map z=a\n", 3, 7, "'a' is not a whole number")]
    [InlineData("an unknown course symbol", Header + "map\n 0 |@ Y G\n-1 |=\n", 4, 7, "unknown course symbol 'Y'")]
    [InlineData("an unknown hint symbol", Header + "map\nhint |  Z\n 0   |@ G\n-1   |=\n", 4, 9, "unknown hint symbol 'Z'")]
    [InlineData("a hint row off the middle depth", Header + "map z=1\nhint | T\n", 4, 1, "belongs to the map for z = 0")]
    [InlineData("a setback mark that is not '!'", Header + "map\nsetback |  x\n 0      |@ G\n-1      |=\n", 4, 12, "marks its points with '!'")]
    [InlineData("a setback point behind the start", Header + "map\nsetback |!\n 0      | @ G\n-1      |==\n", 4, 10, "behind the ball's start")]
    [InlineData("no ball", Header + "map\n 0 |  G\n", 5, 1, "no ball")]
    [InlineData("two balls", Header + "map\n 0 |@ @ G\n", 4, 7, "a second ball; the first is at line 4, column 5")]
    [InlineData("a ball off row 0", Header + "map\n 1 |@\n 0 |  G\n", 4, 5, "the ball starts in row 0")]
    [InlineData("no goal", Header + "map\n 0 |@\n-1 |=\n", 6, 1, "no goal")]
    [InlineData("a ball over no ground", Header + "map\n 0 |@ G\n-1 | ==\n", 4, 5, "starts over no ground")]
    [InlineData("two goals", Header + "map\n 0 |@ G G\n-1 |=\n", 4, 9, "a second goal")]
    public void ErrorsNameTheFileLineAndColumn(string what, string text, int line, int column, string problem)
    {
        var e = Assert.Throws<LevelSourceException>(() => LevelSource.Parse("lv.txt", text));
        // The position is compared as one tuple inside Assert.True so that a failure prints the
        // case's description and the full message, which Assert.Equal would not show.
        Assert.True((e.File, e.Line, e.Column) == ("lv.txt", line, column), $"{what}: {e.Message}");
        Assert.Contains(problem, e.Problem);
        // The message must open with file(line,column), so the position also reaches a reader who
        // sees nothing but the message.
        Assert.StartsWith($"lv.txt({line},{column}): ", e.Message);
    }

    [Fact]
    public void SolutionStepsAreKeyedToDistanceOrTime()
    {
        var solution = LevelSolution.Parse("s.txt", "# comment\n3 tap\n4.5 long 0.6   # held\nt=7 swipe up\n9 swipe down\n9 cube\n10 star\n11 molecule\n12 nitro\n");
        Assert.Equal(
            [
                new SolutionStep(false, 3f, SolutionAction.Tap, 0f, 2),
                new SolutionStep(false, 4.5f, SolutionAction.LongTap, 0.6f, 3),
                new SolutionStep(true, 7f, SolutionAction.SwipeUp, 0f, 4),
                new SolutionStep(false, 9f, SolutionAction.SwipeDown, 0f, 5),
                new SolutionStep(false, 9f, SolutionAction.Cube, 0f, 6),
                new SolutionStep(false, 10f, SolutionAction.Star, 0f, 7),
                new SolutionStep(false, 11f, SolutionAction.Molecule, 0f, 8),
                new SolutionStep(false, 12f, SolutionAction.Nitro, 0f, 9),
            ],
            solution.Steps);
    }

    /// <summary>
    /// When a word is missing the column is one past the end of the text: "5" reports column 2 and
    /// "5 long" column 7. A word that is present but wrong is reported at its own start, and
    /// "t=soon" at column 3, after the prefix.
    /// </summary>
    [Theory]
    [InlineData("x tap", 1, 1, "'x' is not a number")]
    [InlineData("t=soon tap", 1, 3, "'soon' is not a number")]
    [InlineData("-1 tap", 1, 1, "before the start")]
    [InlineData("5 tap\n4 tap", 2, 1, "comes before the step above it")]
    [InlineData("5", 1, 2, "expected an action")]
    [InlineData("5 jump", 1, 3, "unknown action 'jump'")]
    [InlineData("5 long", 1, 7, "takes its hold in seconds")]
    [InlineData("5 long 0.1", 1, 8, "more than 0.2 s")]
    [InlineData("5 swipe left", 1, 9, "up or down")]
    [InlineData("5 tap now", 1, 7, "'tap' takes nothing more")]
    public void SolutionErrorsNameTheLineAndColumn(string text, int line, int column, string problem)
    {
        var e = Assert.Throws<LevelSourceException>(() => LevelSolution.Parse("s.txt", text));
        // Compared apart from the problem text, so a right message at a wrong place still fails.
        Assert.Equal((line, column), (e.Line, e.Column));
        Assert.Contains(problem, e.Problem);
    }

    /// <summary>
    /// Yields one case per source file, so a new level is covered without editing this class. Bare
    /// file names go in, which keeps the test names free of machine paths; the test joins the
    /// folder back on.
    /// </summary>
    public static TheoryData<string> Sources()
    {
        var data = new TheoryData<string>();
        foreach (var source in LevelFiles.Sources(Content))
            data.Add(Path.GetFileName(source));
        return data;
    }

    /// <summary>Scenes are committed: one that differs from its source was edited by hand or not rebuilt.</summary>
    [Theory]
    [MemberData(nameof(Sources))]
    public void CommittedSceneIsTheOneItsSourceBuilds(string file)
    {
        var level = LevelSource.Load(Path.Combine(Content, "levels", file));
        var scene = LevelFiles.ScenePath(Content, level);
        Assert.True(File.Exists(scene), $"{file} names scene {level.Scene}, which does not exist");
        // The whole text is compared, so a difference in formatting or property order fails just
        // as a moved object does. The message carries the command that rebuilds the scenes.
        Assert.True(File.ReadAllText(scene) == SceneWriter.Write(level),
            $"{level.Scene}.json differs from {file}: run dotnet run --project tools/LevelBuilder -- content");
    }

    /// <summary>
    /// Look 1 and a later look are both needed because the ground material is handled differently
    /// for them.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void TheSceneWearsTheEpisodesLookAndWiresTheBallsLevelParts(int look)
    {
        var level = LevelSource.Parse("t.txt", $"scene A\nlook {look}\nmap\nsetback |  !\n 0      |@   G\n-1      |=====\n");
        var objects = System.Text.Json.Nodes.JsonNode.Parse(SceneWriter.Write(level))!["objects"]!.AsArray();
        Assert.Contains(objects, o => (string?)o!["template"] == $"Episode{look}Environment");
        // Assert.Single also fails on a second match, so the scene must hold exactly one object
        // named Level, and that root exactly one ball.
        var root = Assert.Single(objects, o => (string?)o!["name"] == "Level")!;
        var children = root["children"]!.AsArray();
        var ball = Assert.Single(children, c => (string?)c!["template"] == "PlayerSphere")!;
        Assert.Equal("FollowerRig", (string?)ball["override"]!["PlayerController"]!["follower"]!["template"]);
        // The null-conditional steps let a cube without any override come out as null, which is
        // the expected result for look 1. For another look the value is a path under the content
        // folder without its ".json" ending.
        var material = children.First(c => (string?)c!["template"] == "GroundCube")!["override"]?["MeshRenderer"]?["SharedMaterial"]?["asset"];
        // Episode 1's ground is the template's own.
        if (look == 1)
            Assert.Null(material);
        else
            Assert.True(File.Exists(Path.Combine(Content, (string)material! + ".json")), $"no {material}");
        var setback = objects.Single(o => (string?)o!["name"] == "GameController")!["components"]!.AsArray()
            .Single(c => (string?)c!["type"] == "TutorialSetbackSkript")!;
        // The component refers to the point by its path from the scene root, and the points are
        // numbered from 1. The next check makes sure that the Level root has a child of that name
        // for the path to reach.
        Assert.Equal("Level/Setback1", (string?)setback["setbackPoints"]![0]!["ref"]);
        Assert.Contains(children, c => (string?)c!["name"] == "Setback1" && (float)c!["position"]![0]! == -3f);
        Assert.Contains(objects, o => (string?)o!["tag"] == "Input");
    }

    [Fact]
    public void EveryPlacedTemplateExists()
    {
        // The set compares names by exact case, so a legend entry that differs from its file just
        // in case counts as missing even where the file system would open it.
        var templates = Directory.GetFiles(Path.Combine(Content, "templates"), "*.json").Select(Path.GetFileNameWithoutExtension).ToHashSet();
        // The ball, follower rig, camera rig and episode environments are appended by name because
        // they are wanted besides the legend's symbols. LevelSource.Looks sets the number of
        // environments, so raising it demands a new template.
        var missing = Legend.Course.Values.Concat(Legend.Hints.Values).Append("PlayerSphere").Append("FollowerRig").Append("CameraRig")
            .Concat(Enumerable.Range(1, LevelSource.Looks).Select(n => $"Episode{n}Environment"))
            .Where(t => !templates.Contains(t));
        Assert.Empty(missing);
    }
}
