namespace Engine;

/// <summary>A colour at a time from 0 to 1 along a <see cref="Gradient"/>.</summary>
[Serializable]
public struct GradientColorKey
{
    public Color Color;
    public float Time;

    public GradientColorKey(Color color, float time)
    {
        Color = color;
        Time = time;
    }
}
