namespace Game.Core;

/// <summary>
/// Where the savegame reaches the play statistics' owner, which is built separately. While a member is empty
/// the savegame keeps the statistics it read and writes them back unchanged.
/// </summary>
internal static class PlayStatisticsBridge
{
    /// <summary>The live statistics record, copied into every save.</summary>
    public static Func<ADTrackingData?>? Read;

    /// <summary>Hands the stored statistics (none for a fresh savegame) to their owner when the savegame is applied.</summary>
    public static Action<ADTrackingData?>? Apply;

    internal static void ResetForTests()
    {
        Read = null;
        Apply = null;
    }
}
