namespace LevelTuner;

/// <summary>One run to play: a level by its source name ("ep01_lv07") and the route to play in it.</summary>
public sealed record PlayRequest(string Level, LevelRoute Route);
