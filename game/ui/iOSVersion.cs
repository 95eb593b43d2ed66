using Engine;

/// <summary>A marker that scenes carry; it does nothing on this platform.</summary>
public class iOSVersion : Behaviour;
