using Framework.Data.Serialization;

namespace Framework.Tests;

// A stand-in with the savegame's stored names, so that golden bytes and type names can be checked here
// without the game assembly. It lives in a namespace, so those checks also show that the stored names
// come from the attribute and not from the CLR name.
[StoredName("NewSavegame")]
public class NewSavegame
{
    public List<Episode>? Episodes;
    public Dictionary<string, InventoryItem>? Inventory;
    public bool SoundMuted;
    public bool MusicMuted;
    public int OpenedEpisode = -1;
    public string? SelectedLocale;

    [DontSerialize]
    public int NotStored = 7;

    public static int Shared = 3;

    [StoredName("NewSavegame+Episode")]
    public class Episode
    {
        public List<Level>? Levels;
        public List<bool>? PuzzleParts;
        public BaseWorld.State State;
    }

    [StoredName("NewSavegame+Level")]
    public class Level
    {
        public BaseWorld.State State;
        public bool PuzzleGathered;
        public ushort PuzzlePartTries;
        public int Score;
        public byte StarRating;
    }

    [StoredName("NewSavegame+InventoryItem")]
    public class InventoryItem
    {
        public int Balance;
    }
}
