/*
 * Checks that a DelayedAnimationGroup spreads its children's looping animations over the cycle,
 * waits while time is almost stopped, and then removes itself. The constructor writes a one-second
 * looping clip and its controller into a temporary content folder, and the host steps by hand at
 * 1/64 s a frame.
 */
using Engine;
using Game.UI;

namespace Game.Tests.UI;

public sealed class DelayedAnimationGroupTests : IDisposable
{
    private readonly string content = Directory.CreateTempSubdirectory("tumblewise-content-").FullName;
    private readonly HeadlessHost host;

    public DelayedAnimationGroupTests()
    {
        Directory.CreateDirectory(Path.Combine(content, "animation"));
        File.WriteAllText(Path.Combine(content, "animation", "Wave.clip.json"),
            """{ "length": 1, "loop": true, "curves": [ { "component": "Transform", "member": "LocalScale.x", "curve": [[0, 1], [1, 2]] } ] }""");
        File.WriteAllText(Path.Combine(content, "animation", "Wave.controller.json"),
            """{ "default": "Wave", "states": { "Wave": { "clip": "animation/Wave" } } }""");
        host = new HeadlessHost(content, loadBuildList: false) { FrameSeconds = 1f / 64f };
    }

    public void Dispose()
    {
        host.Dispose();
        Directory.Delete(content, recursive: true);
    }

    [Fact]
    public void Five_children_start_a_quarter_cycle_apart_once_time_runs_and_the_group_dissolves()
    {
        var parent = new SceneObject("Parent");
        var group = new SceneObject("Group");
        group.Transform.SetParent(parent.Transform);
        // Inactive while it is built, so the five children and PhaseDifference are in place before
        // the group first becomes active.
        group.SetActive(false);
        var waves = new Animator[5];
        for (var i = 0; i < 5; i++)
        {
            var child = new SceneObject("Child" + i);
            child.Transform.SetParent(group.Transform);
            waves[i] = child.AddComponent<Animator>();
            waves[i].Controller = Assets.Load<AnimatorController>("animation/Wave");
        }
        group.AddComponent<DelayedAnimationGroup>().PhaseDifference = 0.25f;
        Time.TimeScale = 1e-6f;
        group.SetActive(true);
        host.Step(10);
        Assert.True(group.IsAlive());   // waits while time is stopped

        Time.TimeScale = 1f;
        host.Step(2);   // one frame to see time run, the next to start the wave

        // Child i starts at i × 0.25 of the cycle, wrapped at 1: the fifth gets 4 × 0.25 = 1,
        // which is 0 again.
        float[] expected = [0f, 0.25f, 0.5f, 0.75f, 0f];
        for (var i = 0; i < 5; i++)
        {
            var phase = waves[i].GetCurrentStateInfo(0).NormalizedTime % 1f;
            // One frame adds 1/64 ≈ 0.016 to a clip of length 1, so 0.03 leaves room for one step
            // but not for two.
            Assert.InRange(phase, expected[i], expected[i] + 0.03f);   // plus that frame's own step
            Assert.Same(parent.Transform, waves[i].Transform.Parent);
        }
        host.Step();
        Assert.False(group.IsAlive());
    }
}
