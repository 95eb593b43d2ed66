using Engine;
using Game.Core;
using Game.UI;

namespace Bench;

/// <summary>
/// Scene 1 with every page built (episode choice, four level pages, settings, puzzle popup, store), reached
/// through the start-up loader: time and bytes allocated per idle frame on the main page and on the episode choice.
/// </summary>
public sealed class MainMenuFrameBenchmark : IBenchmark
{
    public string Name => "menu-frame";

    public string Description => "main menu idle frames with all panels built: on the main page, then on the episode choice";

    public void Run(string[] args)
    {
        var dataDir = Directory.CreateTempSubdirectory("tumblewise-bench-").FullName;
        try
        {
            using var host = new HeadlessHost(dataDir: dataDir);
            host.LoadScene("Loader");
            while (Scenes.Active?.BuildIndex != 1)
            {
                host.Step();
                Scenes.FindObjectOfType<Loader>()?.SplashScreenReady();
                Thread.Yield();
            }
            host.StepUntil(() => MainMenu.Instance is { ButtonsVisible: true });
            var meter = new UiFrameMeter(host);
            meter.Measure("main page", warmup: 180);
            MainMenu.Instance!.OnLevelButtonClick();
            meter.Measure("episode choice", warmup: 180);
        }
        finally
        {
            Directory.Delete(dataDir, recursive: true);
        }
    }
}
