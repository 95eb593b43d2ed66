/*
 * Checks that work queued from any thread runs on the main thread during a frame, and that the
 * dispatcher lives as long as its root object. The constructor writes two small scenes to a
 * temporary folder and starts a headless host on them. Frames pass when a test calls host.Step, so
 * it can look at the state before and after the queue is run.
 */
using System.Collections;
using Engine;
using Xunit;

namespace Framework.Tests;

/// <summary>The engine keeps static state, so these run apart from the other tests.</summary>
[Collection(LogCollection.Name)]
public sealed class DispatcherTests : IDisposable
{
    private readonly string content = Directory.CreateTempSubdirectory("tumblewise-content-").FullName;
    private readonly HeadlessHost host;
    /// <summary>
    /// Field initializers run on the test's own thread, which is also the one that steps the host.
    /// </summary>
    private readonly int mainThread = Environment.CurrentManagedThreadId;

    public DispatcherTests()
    {
        Directory.CreateDirectory(Path.Combine(content, "scenes"));
        // The scene files must exist before a scene is loaded. The build list is set by hand
        // because the host is told not to load one.
        System.IO.File.WriteAllText(Path.Combine(content, "scenes", "Boot.json"),
            """{ "objects": [ { "name": "Root", "components": [ { "type": "Framework.Core" } ] }, { "name": "Splash" } ] }""");
        System.IO.File.WriteAllText(Path.Combine(content, "scenes", "Menu.json"), """{ "objects": [ { "name": "Menu" } ] }""");
        host = new HeadlessHost(content, loadBuildList: false) { FrameSeconds = 0.02f };
        Scenes.SetBuildList(["Boot", "Menu"]);
        // The queue is static, so actions left by an earlier test are run off here.
        MainThreadDispatcher.Drain();
    }

    public void Dispose()
    {
        // The host is shut down before its content folder is deleted.
        host.Dispose();
        Directory.Delete(content, recursive: true);
    }

    [Fact]
    public void TheRootHasItsDispatcherFromItsFirstFrameAndBothSurviveSceneLoads()
    {
        host.LoadScene("Boot");
        var root = SceneObject.Find("Root")!;
        Assert.Same(root.GetComponent<Core>(), Core.Instance);
        // Loading creates Core, but its dispatcher appears with the first frame.
        Assert.Null(Core.MainThread);

        host.Step();
        var dispatcher = Core.MainThread;
        Assert.NotNull(dispatcher);
        Assert.Same(root, dispatcher.SceneObject);

        // After the load and one frame Splash is gone with its scene, while the root and the same
        // dispatcher remain.
        Scenes.Load("Menu");
        host.Step();
        Assert.True(root.IsAlive());
        Assert.True(dispatcher.IsAlive());
        Assert.Null(SceneObject.Find("Splash"));
        Assert.Same(dispatcher, Core.MainThread);
    }

    [Fact]
    public void ActionsFromOtherThreadsRunOnTheMainThreadInQueueOrder()
    {
        var dispatcher = StartedDispatcher();
        var ran = new List<(string, int)>();
        foreach (var name in new[] { "first", "second" })
        {
            var thread = new Thread(() => dispatcher.Dispatch(() => ran.Add((name, Environment.CurrentManagedThreadId))));
            thread.Start();
            // Joining before the next thread starts fixes the queue order.
            thread.Join();
        }
        Assert.Empty(ran);
        host.Step();
        Assert.Equal([("first", mainThread), ("second", mainThread)], ran);
    }

    [Fact]
    public void AnActionQueuedByAnActionRunsInTheSameFrame()
    {
        var dispatcher = StartedDispatcher();
        var ran = new List<int>();
        dispatcher.Dispatch(() =>
        {
            ran.Add(Time.FrameCount);
            // The inner action is added while the queue is being run, and that same run picks it
            // up.
            dispatcher.Dispatch(() => ran.Add(Time.FrameCount));
        });
        host.Step();
        Assert.Equal(2, ran.Count);
        Assert.Equal(ran[0], ran[1]);
    }

    [Fact]
    public void AThrowingActionEndsTheFramesDrainAndTheRestRunNextFrame()
    {
        var dispatcher = StartedDispatcher();
        var ran = new List<string>();
        using var log = Log.Capture();
        dispatcher.Dispatch(() => ran.Add("before"));
        dispatcher.Dispatch(() => throw new InvalidOperationException("action failed"));
        dispatcher.Dispatch(() => ran.Add("after"));

        // The failing action ends this frame's run. It has left the queue, so the next frame goes
        // on with "after" and doesn't repeat it.
        host.Step();
        Assert.Equal(["before"], ran);
        Assert.True(log.Contains("action failed"));
        host.Step();
        Assert.Equal(["before", "after"], ran);
    }

    [Fact]
    public void ADispatchedRoutineRunsOnTheDispatcherAcrossFrames()
    {
        var dispatcher = StartedDispatcher();
        var frames = new List<int>();
        var thread = new Thread(() => dispatcher.Dispatch(Count(frames, 3)));
        thread.Start();
        thread.Join();
        // One frame more than the routine needs, which shows that it stops after three.
        host.Step(4);
        Assert.Equal(3, frames.Count);
        // Three entries in successive frames span two, so no frame was skipped.
        Assert.Equal(frames[0] + 2, frames[2]);
    }

    [Fact]
    public void DrainIsAPlainCallForTests()
    {
        var ran = false;
        // No scene or frame is needed: the static Drain also runs what was queued through this
        // separate dispatcher.
        new SceneObject("x").AddComponent<MainThreadDispatcher>().Dispatch(() => ran = true);
        MainThreadDispatcher.Drain();
        Assert.True(ran);
    }

    private MainThreadDispatcher StartedDispatcher()
    {
        host.LoadScene("Boot");
        // Without this frame Core.MainThread would still be null.
        host.Step();
        return Core.MainThread!;
    }

    private static IEnumerator Count(List<int> frames, int times)
    {
        for (int i = 0; i < times; i++)
        {
            frames.Add(Time.FrameCount);
            yield return null;
        }
    }
}
