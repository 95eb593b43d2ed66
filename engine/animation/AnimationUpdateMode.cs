namespace Engine;

/// <summary>Which clock an animator or legacy animation follows.</summary>
public enum AnimationUpdateMode
{
    /// <summary>Scaled game time: it slows and stops with the time scale.</summary>
    Normal,

    /// <summary>The host's clock: it runs on while game time is stopped (menus, the start countdown).</summary>
    UnscaledTime,
}
