namespace Engine;

/// <summary>A component that the animation system advances once per frame.</summary>
internal interface IAnimated
{
    void Advance(float scaledSeconds, float unscaledSeconds);
}
