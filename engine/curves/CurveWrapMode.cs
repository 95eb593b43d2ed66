namespace Engine;

/// <summary>What a curve gives before its first key or after its last.</summary>
public enum CurveWrapMode
{
    /// <summary>The end key's value.</summary>
    Clamp,

    /// <summary>The keyed span repeats.</summary>
    Loop,

    /// <summary>The keyed span repeats, every other time backwards.</summary>
    PingPong,
}
