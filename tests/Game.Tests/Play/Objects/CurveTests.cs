/*
 * Checks the curves at three levels: the sample points made from the control points, the queries
 * by distance and by phase, and the components that use a curve in a scene. Recalculate turns
 * control points into samples, while Initialize indexes samples that are already there. A distance
 * is measured along the path, and a phase counts samples on the linear and Catmull-Rom curves but
 * segments on the Bezier curve. Most tests use points along the x axis, where the expected values
 * can be worked out by hand.
 */
using System.Numerics;
using Engine;
using Framework.Curves;

namespace Game.Tests.Play.Objects;

/// <summary>Sampling, the distance index and the point queries of the three curve kinds, and the two curve components.</summary>
public class CurveTests
{
    /// <summary>
    /// Resolution, closing and control points must be set before Recalculate, which builds the
    /// samples from them.
    /// </summary>
    private static T Curve<T>(float resolution, bool closed, params Vector3[] points) where T : BaseCurve, new()
    {
        var curve = new T { Resolution = resolution, Closed = closed };
        curve.ControlPoints.AddRange(points);
        curve.Recalculate();
        return curve;
    }

    private static Vector3 X(float x) => new(x, 0, 0);

    [Fact]
    public void Linear_samples_every_resolution_step_and_keeps_each_segment_end()
    {
        var line = Curve<LinearCurve>(4, false, X(0), X(10));
        // From 0 to 10 in steps of 4 gives 0, 4 and 8; the end at 10 is added although the last
        // step is just 2 long.
        Assert.Equal([0f, 4f, 8f, 10f], line.Points.Select(p => p.X));
        Assert.Equal(10f, line.Length);
    }

    [Fact]
    public void A_joint_is_sampled_twice_which_counts_in_the_phase_but_not_in_the_distance()
    {
        // Resolution 0 leaves just the two ends of each segment, so the samples are the control
        // points with the joint doubled.
        var line = Curve<LinearCurve>(0, false, X(0), X(1), X(3));
        Assert.Equal([0f, 1f, 1f, 3f], line.Points.Select(p => p.X));
        // Four samples give phases 0 to 3. Phase 1.5 lies between the two samples at the joint,
        // both at x = 1, so the answer stays there, while the doubled sample adds nothing to the
        // distance.
        Assert.Equal(3f, line.GetMaxPhase());
        Assert.Equal(2f, line.GetPositionAtDistance(2f).X, 5);
        Assert.Equal(1f, line.GetPositionAt(1.5f).X, 5);
    }

    [Fact]
    public void A_closed_linear_curve_through_three_points_ends_where_it_started()
    {
        var a = new Vector3(0, 0, 0);
        var line = Curve<LinearCurve>(0, true, a, X(2), new Vector3(2, 2, 0));
        // Closing adds a segment from the last point to the first: three segments with two samples
        // each.
        Assert.Equal(6, line.Points.Count);
        Assert.Equal(a, line.Points[^1]);
        Assert.Equal(a, line.GetPositionAtDistance(line.Length));
    }

    [Fact]
    public void The_end_of_the_path_is_its_last_point_by_distance_and_by_phase()
    {
        var spline = Curve<CatmullRomCurve>(0.3f, false, X(0), new Vector3(2, 1, 0), new Vector3(4, 0, 1), X(7));
        Assert.Equal(X(7), spline.GetPositionAtDistance(spline.Length));
        Assert.Equal(X(7), spline.GetPositionAt(spline.GetMaxPhase()));
        // Queries past either end are clamped to the end point instead of extrapolating or
        // throwing.
        Assert.Equal(X(7), spline.GetPositionAtDistance(spline.Length + 5));
        Assert.Equal(X(0), spline.GetPositionAt(-1));
    }

    [Fact]
    public void Distance_queries_interpolate_between_the_samples_around_the_distance()
    {
        var spline = Curve<CatmullRomCurve>(0.25f, false, X(0), new Vector3(3, 2, 0), new Vector3(6, 0, 0), new Vector3(9, -1, 2));
        for (var d = 0f; d <= spline.Length; d += 0.37f)
        {
            // The walk along the samples to the same distance, the slow way.
            var i = spline.Distances.FindLastIndex(x => x <= d);
            var expected = i == spline.Points.Count - 1
                ? spline.Points[i]
                : Vector3.Lerp(spline.Points[i], spline.Points[i + 1], (d - spline.Distances[i]) / (spline.Distances[i + 1] - spline.Distances[i]));
            Assert.True(Vector3.Distance(expected, spline.GetPositionAtDistance(d)) < 1e-4f, $"at distance {d}");
        }
    }

    [Fact]
    public void The_distance_index_maps_empty_buckets_to_the_nearest_one_below()
    {
        // Fills the samples directly and calls Initialize, because the gap between 0.5 and 2.5 is
        // what the test is about.
        var line = new LinearCurve();
        line.Points.AddRange([X(0), X(0.5f), X(2.5f), X(3)]);
        line.Initialize();
        // Samples are grouped by the whole part of their distance: 0 and 0.5 in bucket 0, 2.5 in
        // bucket 2 and 3 in bucket 3.
        Assert.Equal([0, 1], line.DistanceCache[0]);
        Assert.Equal([2], line.DistanceCache[2]);
        Assert.Equal([3], line.DistanceCache[3]);
        Assert.False(line.DistanceCache.ContainsKey(1));
        // No sample lies between 1 and 2, so key 1 leads to bucket 0. A search for 1.5 starts
        // there and interpolates halfway from 0.5 to 2.5.
        Assert.Equal(0, line.DistanceToKey[1]);
        Assert.Equal(1.5f, line.GetPositionAtDistance(1.5f).X, 5);
    }

    [Fact]
    public void Catmull_rom_passes_through_its_control_points_and_an_open_one_doubles_its_ends()
    {
        var points = new[] { X(0), new Vector3(1, 2, 0), new Vector3(3, 2, 1), X(4) };
        var spline = Curve<CatmullRomCurve>(0.5f, false, points);
        foreach (var p in points)
            Assert.Contains(spline.Points, s => Vector3.Distance(s, p) < 1e-5f);
        // The curve runs between the two middle points and the outer ones just shape it. That is
        // why an open curve needs its ends doubled to reach its first and last points.
        Assert.Equal(new Vector3(1.5f, 0, 0), CatmullRomCurve.CalculatePoint(X(0), X(1), X(2), X(3), 0.5f));
        // With two samples per segment at resolution 0, half the sample count is the number of
        // segments: three between four points, and a fourth when closed.
        Assert.Equal(3, Curve<CatmullRomCurve>(0, false, points).Points.Count / 2);
        Assert.Equal(4, Curve<CatmullRomCurve>(0, true, points).Points.Count / 2);
    }

    [Fact]
    public void Cubic_bezier_with_seven_points_has_two_segments_answered_exactly()
    {
        // Neighbouring segments share a control point, so two cubics need 4 + 3 = 7 points; X(3)
        // ends the first and starts the second.
        var cp = new[] { X(0), new Vector3(0, 3, 0), new Vector3(3, 3, 0), X(3), new Vector3(3, -3, 0), new Vector3(6, -3, 0), X(6) };
        var bezier = Curve<CubicBezierCurve>(0.5f, false, cp);
        Assert.Equal(2f, bezier.GetMaxPhase());
        // Halfway the weights are 1/8, 3/8, 3/8 and 1/8: x = 9/8 + 3/8 = 1.5 and y = 9/8 + 9/8 =
        // 2.25. The exact match shows that the answer comes from the formula and not from the
        // samples.
        Assert.Equal(new Vector3(1.5f, 2.25f, 0), bezier.GetPositionAt(0.5f));
        Assert.Equal(X(3), bezier.GetPositionAt(1f));
        Assert.Equal(X(6), bezier.GetPositionAt(2f));
        Assert.Equal(X(6), bezier.GetPositionAt(9f));
        // A parameter above 1 is held at 1, which gives the last control point.
        Assert.Equal(X(3), CubicBezierCurve.CalculatePoint(X(0), X(1), X(2), X(3), 7f));
    }

    [Fact]
    public void A_path_without_points_says_so_instead_of_answering()
    {
        var line = new LinearCurve();
        // Recalculating with no control points is allowed; the exception comes from the queries,
        // which have no point to return.
        line.Recalculate();
        Assert.Throws<InvalidOperationException>(() => line.GetPositionAtDistance(1));
        Assert.Throws<InvalidOperationException>(() => line.GetPositionAt(0));
    }

    [Fact]
    public void Curve_component_builds_from_its_children_and_moves_an_object_along_it()
    {
        using var host = new HeadlessHost { FrameSeconds = 0.1f };
        var path = new SceneObject("Path");
        path.Transform.Position = new Vector3(0, 5, 0);
        for (var i = 0; i < 3; i++)
        {
            var point = new SceneObject("P").Transform;
            // Passing false keeps the local values on parenting, and the local position is then
            // set, so the path's height of 5 reaches each point through its parent.
            point.SetParent(path.Transform, false);
            point.LocalPosition = X(2 * i);
        }
        var curve = path.AddComponent<Framework.Curves.Curve>();
        curve.CurveType = nameof(LinearCurve);
        var flyer = new SceneObject("Flyer").AddComponent<AnimateOverCurve>();
        flyer.Curve = curve;
        flyer.Duration = 1f;
        flyer.UseDistance = true;
        flyer.Animate = true;

        // Five frames of 0.1 s are half the duration, so half the length of 4: x = 2, in world
        // space at the path's height.
        host.Step(5);
        Assert.Equal(new Vector3(2, 5, 0), flyer.Transform.Position);
        // Fifteen frames in total run past the one-second duration; the object and its time must
        // stop at the end.
        host.Step(10);
        Assert.Equal(new Vector3(4, 5, 0), flyer.Transform.Position);
        Assert.Equal(1f, flyer.AnimationTime);
    }

    [Fact]
    public void An_unknown_curve_type_leaves_the_component_without_a_provider_and_logs_it()
    {
        using var host = new HeadlessHost();
        using var log = Log.Capture();
        var curve = new SceneObject("Path").AddComponent<Framework.Curves.Curve>();
        // The type is chosen by class name, and no curve has this one. The component must survive
        // the step with no provider, and the log must name the bad value.
        curve.CurveType = "Spiral";
        host.Step();
        Assert.Null(curve.CurveProvider);
        Assert.True(log.Contains("Spiral"));
    }
}
