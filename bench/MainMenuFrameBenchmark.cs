using System.Diagnostics;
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
            var ui = Runtime.GetSystem<UiSystem>();
            var drawn = new List<UiDrawItem>();

            void Frames(int count)
            {
                for (var i = 0; i < count; i++)
                {
                    host.Step();
                    drawn.Clear();
                    ui.CollectAll(drawn); // the walk drawing does each frame
                }
            }

            void Measure(string label)
            {
                Frames(180);
                const int frames = 2000;
                var before = GC.GetAllocatedBytesForCurrentThread();
                var watch = Stopwatch.StartNew();
                Frames(frames);
                watch.Stop();
                var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
                Console.WriteLine($"{label,-16}: {watch.Elapsed.TotalMilliseconds * 1000 / frames:F1} us per frame, " +
                                  $"{(double)allocated / frames:F2} bytes allocated per frame, {drawn.Count} items drawn");
            }

            Measure("main page");
            MainMenu.Instance!.OnLevelButtonClick();
            Measure("episode choice");
        }
        finally
        {
            Directory.Delete(dataDir, recursive: true);
        }
    }
}
