namespace Framework;

/// <summary>A handle on the framework assembly for hosts that load it before reading scene files.</summary>
public static class FrameworkAssembly;
