using System.Numerics;
using Engine;

namespace Game.UI;

/// <summary>Moves its rectangle by a world offset on screens of 19:9 or wider, clear of rounded corners. Main thread.</summary>
public class iPhoneXFix : Behaviour
{
    /// <summary>Width over height from which the offset applies.</summary>
    public const float TallRatio = 2.1111112f;

    public Vector3 Move;

    protected override void Start()
    {
        if ((float)Screen.Width / Screen.Height < TallRatio)
            return;
        Log.Info("MOVE");
        Transform.Position += Move;
    }
}
