namespace Engine;

/// <summary>Where text sits in its rectangle; the code modulo 3 is the horizontal part (0 left, 1 centre, 2 right).</summary>
public enum TextAlignment
{
    UpperLeft = 0,
    UpperCenter = 1,
    UpperRight = 2,
    MiddleLeft = 3,
    MiddleCenter = 4,
    MiddleRight = 5,
    LowerLeft = 6,
    LowerCenter = 7,
    LowerRight = 8,
}
