namespace Engine;

/// <summary>Whether a clip's sample data is in memory.</summary>
public enum AudioDataLoadState
{
    Unloaded,
    Loading,
    Loaded,
    Failed,
}
