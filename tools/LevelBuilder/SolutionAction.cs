namespace LevelBuilder;

/// <summary>What a player does at one step of a solution: a gesture on the screen or a HUD button.</summary>
public enum SolutionAction { Tap, LongTap, SwipeUp, SwipeDown, Cube, Star, Molecule, Nitro }
