using Engine;

namespace Game.Play;

/// <summary>Marks a camera used for store screenshots; it has no behaviour of its own.</summary>
public class CameraScreenshot : Behaviour;
