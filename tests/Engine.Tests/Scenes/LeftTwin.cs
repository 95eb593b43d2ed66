namespace Engine.Tests.Left;

/// <summary>A component whose short name another test component shares, to show that the short name is refused.</summary>
public sealed class Twin : Behaviour;
