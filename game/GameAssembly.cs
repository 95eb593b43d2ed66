namespace Game;

/// <summary>A handle on the game assembly for hosts that load it before reading scene files.</summary>
public static class GameAssembly;
