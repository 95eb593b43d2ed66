namespace Engine.Tests.Right;

/// <summary>The second component named Twin, in another namespace.</summary>
public sealed class Twin : Behaviour;
