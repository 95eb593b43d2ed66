using Engine;

namespace Game.Tests.Play.Objects;

/// <summary>Every level-object template loads and instantiates headless without a content error.</summary>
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
}
