namespace LevelBuilder;

/// <summary>
/// What each symbol of a level map stands for: course cells in the rows numbered by height, tutorial triggers in
/// the "hint" row. Fixed for every level so that all maps read alike.
/// </summary>
public static class Legend
{
    /// <summary>The ball's start: exactly one, in row 0 of the z = 0 map.</summary>
    public const char Ball = '@';

    /// <summary>A tutorial setback point, in the "setback" row.</summary>
    public const char Setback = '!';

    public static readonly IReadOnlyDictionary<char, string> Course = new Dictionary<char, string>
    {
        ['='] = "GroundCube",
        ['#'] = "NoBreakObstacleCube",
        ['%'] = "ObstacleCube",
        ['C'] = "ShiftCubeCube",
        ['S'] = "ShiftCubeStar",
        ['M'] = "ShiftCubeMolecule",
        ['x'] = "StopMorphingTrigger",
        ['/'] = "Ramp",
        ['r'] = "RampSmall",
        ['Q'] = "Looping",
        ['B'] = "Bridge",
        ['^'] = "MovingCubeUpDown",
        ['~'] = "MovingCubeLeftRight",
        ['v'] = "FallingBlock",
        ['O'] = "RotatingTube",
        ['F'] = "ForceObstacleUpDown",
        ['f'] = "ForceObstacleLeftRight",
        ['c'] = "CoinBronze",
        ['s'] = "CoinSilver",
        ['g'] = "CoinGold",
        ['t'] = "PowerUpTime",
        ['+'] = "PowerUpSpeedUp",
        ['-'] = "PowerUpSpeedDown",
        ['b'] = "PowerUpBreak",
        ['p'] = "PowerUpTeleport",
        ['1'] = "PowerUpShapeCube",
        ['2'] = "PowerUpShapeStar",
        ['3'] = "PowerUpShapeMolecule",
        ['P'] = "PuzzlePart",
        ['G'] = "Goal",
        ['K'] = "GoalCube",
    };

    public static readonly IReadOnlyDictionary<char, string> Hints = new Dictionary<char, string>
    {
        ['T'] = "TutorialTriggerTap",
        ['L'] = "TutorialTriggerLongTapStart",
        ['E'] = "TutorialTriggerLongTapEnd",
        ['U'] = "TutorialTriggerSwipeUp",
        ['D'] = "TutorialTriggerSwipeDown",
        ['C'] = "TutorialTriggerSelectCube",
        ['S'] = "TutorialTriggerSelectStar",
        ['M'] = "TutorialTriggerSelectMolecule",
        ['B'] = "TutorialTriggerSelectBoost",
        ['P'] = "TutorialTriggerPuzzle",
        ['e'] = "TutorialTriggerEmptyMorph",
        ['t'] = "TutorialTriggerTabOnBoost",
        ['l'] = "TutorialTriggerLongTapStartOnBoost",
        ['O'] = "TutorialTriggerOff",
    };

    /// <summary>Cells that leave a place empty.</summary>
    public static bool IsEmpty(char c) => c is ' ' or '.';
}
