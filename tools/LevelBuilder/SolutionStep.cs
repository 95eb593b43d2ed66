namespace LevelBuilder;

/// <summary>
/// One input of a solution: done once the ball has rolled <see cref="At"/> units from its start (or, with
/// <see cref="ByTime"/>, once that many seconds of the level have run). <see cref="Hold"/> is a long tap's seconds.
/// </summary>
public readonly record struct SolutionStep(bool ByTime, float At, SolutionAction Action, float Hold, int Line);
