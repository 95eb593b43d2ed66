/*
 * Checks that a level file with valid JSON but a wrong value type is reported by file and path,
 * and that the player lands back in a working menu. The constructor copies the shipped content,
 * damages one level in the copy and only then opens the menu world on it; Dispose ends the world
 * before deleting the folder it reads.
 */
using Engine;
using Game.Core;
using Game.UI;

namespace Game.Tests.UI;

/// <summary>A level whose scene file is damaged, chosen from the menu: the error names the file, and the menu opens again and takes input.</summary>
public sealed class BrokenLevelSceneTests : IDisposable
{
    private const string Page1 = "MainMenu/EpisodeView/EpisodePage1";
    private readonly string content = ShippedContent.Copy();
    private readonly MenuWorld world;

    public BrokenLevelSceneTests()
    {
        // The text parses as JSON; only the number 3 in place of a name is wrong, which is why the
        // error can point at $.objects[0].name.
        File.WriteAllText(Path.Combine(content, "scenes", "Episode01_Level01.json"), """{ "objects": [ { "name": 3 } ] }""");
        world = new MenuWorld(contentRoot: content);
    }

    public void Dispose()
    {
        world.Dispose();
        Directory.Delete(content, recursive: true);
    }

    [Fact]
    public void The_error_names_the_file_and_path_and_the_menu_opens_again()
    {
        using var log = Log.Capture();
        world.Click("MainMenu/PlayButton");
        world.Settle();
        world.Click("MainMenu/EpisodeView/EpisodeSelection/Episode1");
        world.Settle();

        world.Click(Page1 + "/Buttons/LevelButton_0");
        world.Host.StepSeconds(3f);

        Assert.Equal("MainMenu", Scenes.Active?.Name);
        var error = Assert.Single(log.Lines, l => l.Text.Contains("Episode01_Level01.json", StringComparison.Ordinal));
        Assert.Equal(LogLevel.Error, error.Level);
        Assert.Contains("$.objects[0].name: expected a string", error.Text);
        Assert.True(EventSystem.Current.IsAlive() && EventSystem.Current.Enabled, "the menu takes no input");
        Assert.True(MenuWorld.OnScreen("MainMenu/PlayButton"), "the main page is not back");
        world.Click("MainMenu/PlayButton");
        world.Settle();
        Assert.Equal(MainMenu.MainMenuState.ChooseLevel, world.Menu.CurrentState);
    }
}
