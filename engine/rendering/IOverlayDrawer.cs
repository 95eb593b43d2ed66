namespace Engine;

/// <summary>
/// Draws 2D on top of the 3D scene (the UI's canvases). Registered with <see cref="RenderSystem.AddOverlay"/>;
/// drawn every frame a window exists, after all cameras, in rising <see cref="OverlayOrder"/> (ties in the
/// order added), in screen pixels with the origin at the top-left, depth test off. Main thread.
/// </summary>
internal interface IOverlayDrawer
{
    int OverlayOrder { get; }

    void DrawOverlay();
}
