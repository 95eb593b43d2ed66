namespace Engine;

/// <summary>How a canvas is shown. Only overlays exist: drawn over the 3D view in screen pixels.</summary>
public enum RenderMode
{
    ScreenSpaceOverlay = 0,
}
