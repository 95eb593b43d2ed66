/*
 * Checks small helpers one at a time: approximate comparison of floats, vectors and rotations,
 * stopping and resuming time, and two camera components. The comparisons are plain calls, while
 * the other tests start a HeadlessHost first because they use the time scale or scene objects.
 * Components that need their fields filled in are added to an inactive object, which is activated
 * afterwards.
 */
using System.Numerics;
using Engine;
using Game.Play;

namespace Game.Tests.Play.Run;

/// <summary>The closeness tests, the pause convention and the small camera helpers.</summary>
public sealed class HelperTests
{
    /// <summary>
    /// The limit itself counts as close, as the row with equal values and threshold 0 shows. NaN is
    /// close to nothing, since comparisons with it are false.
    /// </summary>
    [Theory]
    [InlineData(1.0f, 1.1f, 0.1f, false)]   // 1.1 - 1.0 in 32-bit floats is slightly above 0.1
    [InlineData(1.0f, 1.05f, 0.1f, true)]
    [InlineData(-2f, -2f, 0f, true)]
    [InlineData(0f, float.NaN, 1f, false)]
    public void FloatsAreCloseWithinTheThresholdWithoutRounding(float a, float b, float threshold, bool close) =>
        Assert.Equal(close, BaseMath.FastApproximately(a, b, threshold));

    [Fact]
    public void VectorsAndRotationsCompareEveryComponent()
    {
        Assert.True(BaseMath.FastApproximately(new Vector3(1, 2, 3), new Vector3(1.05f, 1.95f, 3), 0.1f));
        Assert.False(BaseMath.FastApproximately(new Vector3(1, 2, 3), new Vector3(1, 2, 3.2f), 0.1f));
        var a = new Quaternion(0.1f, 0.2f, 0.3f, 0.9f);
        var b = new Quaternion(0.1f, 0.2f, 0.3f, -0.9f);
        // Only W differs, by 1.8, so the result depends on ignoreW alone.
        Assert.False(BaseMath.FastApproximately(a, b, 0.01f, ignoreW: false));
        Assert.True(BaseMath.FastApproximately(a, b, 0.01f, ignoreW: true));
    }

    /// <summary>
    /// Stopping only lowers the scale: 0.1 and 0 stay as they are. Resuming sets 1 and does not
    /// restore the earlier scale, so starts of 0.5 and 2 also end at 1.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.000001f, 1f)]
    [InlineData(0.5f, 0.000001f, 1f)]
    [InlineData(2f, 0.000001f, 1f)]
    [InlineData(0.1f, 0.1f, 1f)]        // 0.1 counts as stopped already
    [InlineData(0f, 0f, 1f)]
    public void StoppingNeverGoesBelowAStoppedScaleAndResumingAlwaysGivesNormalTime(float start, float afterStop, float afterResume)
    {
        using var host = new HeadlessHost(loadBuildList: false);
        Time.TimeScale = start;
        TimeScaleHelper.StopTime();
        Assert.Equal(afterStop, Time.TimeScale);
        Assert.True(TimeScaleHelper.IsTimeStopped());
        TimeScaleHelper.ResumeTime();
        Assert.Equal(afterResume, Time.TimeScale);
        Assert.False(TimeScaleHelper.IsTimeStopped());
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void DeveloperCameraStaysOnlyInDeveloperBuilds(bool developer, bool active)
    {
        using var host = new HeadlessHost(loadBuildList: false);
        AppInfo.IsDeveloperBuild = developer;
        try
        {
            var camera = new SceneObject("DeveloperCamera");
            camera.AddComponent<DummyCamera>();
            host.Step();
            Assert.Equal(active, camera.ActiveSelf);
        }
        finally
        {
            // The flag is static, so it is reset even after a failed assertion to keep it from
            // reaching later tests.
            AppInfo.IsDeveloperBuild = false;
        }
    }

    [Fact]
    public void EventMaskIsGivenToEveryListedCamera()
    {
        using var host = new HeadlessHost(loadBuildList: false);
        var cameras = new[] { new SceneObject("A").AddComponent<Camera>(), new SceneObject("B").AddComponent<Camera>() };
        var holder = new SceneObject("Mask");
        holder.SetActive(false);
        var mask = holder.AddComponent<CameraEventMask>();
        // The null entry comes before the last camera, so the mask must skip it and carry on to
        // reach camera B.
        mask.on = [cameras[0], null, cameras[1]];
        mask.eventMask = 1 << 5;
        holder.SetActive(true);
        Assert.All(cameras, c => Assert.Equal(1 << 5, c.EventMask));
    }
}
