using Engine;

namespace Game.UI;

/// <summary>A marker that scenes carry; it does nothing on this platform.</summary>
public class iOSVersion : Behaviour;
