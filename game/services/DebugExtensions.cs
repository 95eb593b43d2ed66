using System.Numerics;
using Engine;

namespace Game.Services;

/// <summary>Debug drawing helpers; drawn only in developer builds with a window.</summary>
public static class DebugExtensions
{
    /// <summary>The twelve edges of the axis-aligned box.</summary>
    public static void DrawBounds(Bounds bounds, Color color)
    {
        var min = bounds.Min;
        var max = bounds.Max;
        Vector3 Corner(int i) => new((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z);
        for (var i = 0; i < 8; i++)
            for (var axis = 1; axis < 8; axis <<= 1)
                if ((i & axis) == 0)
                    DebugDraw.Line(Corner(i), Corner(i | axis), color);
    }
}
