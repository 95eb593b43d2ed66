namespace LevelBuilder;

/// <summary>One template instance of a level, at a world position under the level's root; where in the source it came from.</summary>
public readonly record struct Placement(string Template, float X, float Y, float Z, int Line, int Column);
