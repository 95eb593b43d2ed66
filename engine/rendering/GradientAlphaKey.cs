namespace Engine;

/// <summary>An opacity at a time from 0 to 1 along a <see cref="Gradient"/>.</summary>
[Serializable]
public struct GradientAlphaKey
{
    public float Alpha;
    public float Time;

    public GradientAlphaKey(float alpha, float time)
    {
        Alpha = alpha;
        Time = time;
    }
}
