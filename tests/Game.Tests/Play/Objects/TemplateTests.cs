using Engine;

namespace Game.Tests.Play.Objects;

/// <summary>Every level-object template and object scene loads and runs headless without a content error.</summary>
public class TemplateTests
{
    public static TheoryData<string> Templates()
    {
        _ = typeof(Game.GameSettings).Assembly;
        var data = new TheoryData<string>();
        foreach (var file in Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "content", "templates"), "*.json").Order())
        {
            // The ball looks for the level's input and run when it starts: it is tested on its courses.
            // The HUD looks for its level's parts when it starts: it is tested on its level.
            if (Path.GetFileNameWithoutExtension(file) is var name && name != "PlayerSphere" && name != "HUD")
                data.Add(name);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Templates))]
    public void Template_instantiates_and_runs_a_frame(string name)
    {
        _ = typeof(Game.GameSettings).Assembly;
        using var host = new HeadlessHost();
        using var log = Log.Capture();
        var o = SceneObject.Instantiate(Template.Load(name));
        host.Step(3);
        Assert.True(o.IsAlive());
        Assert.DoesNotContain(log.Lines, l => l.Level == LogLevel.Error);
    }

    [Theory]
    [InlineData("ObjectShowcase")]
    [InlineData("ObjectShowcaseNear")]
    [InlineData("EpisodeLooks")]
    [InlineData("ObjectCourse")]
    public void The_object_scenes_load_and_run_without_an_error(string scene)
    {
        using var world = new GameWorld();
        using var log = Log.Capture();
        world.Host.LoadScene(scene);
        world.Host.Step(30);
        Assert.DoesNotContain(log.Lines, l => l.Level == LogLevel.Error && !l.Text.Contains("No one listens to OnScoreUpdate", StringComparison.Ordinal));
    }
}
