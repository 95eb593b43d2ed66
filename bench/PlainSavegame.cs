/*
 * Copies a benchmark savegame field by field into public fields that XmlSerializer can write and
 * read, since it rejects dictionaries.
 */
namespace Bench;

/// <summary>The benchmark's savegame in the shape the platform's XmlSerializer takes: maps become lists of entries.</summary>
public class PlainSavegame
{
    public List<BenchSavegame.Episode> Episodes = new();
    public List<Entry> Inventory = new();
    public bool SoundMuted;
    public bool MusicMuted;
    public bool ParticipatedInSurvey;
    public bool FirstAdShown;
    public int OpenedEpisode;
    public int LastStart;
    public string? SelectedLocale;
    public BenchSavegame.Statistics? AdTrackingData;
    public BenchSavegame.AppRating? Rating;

    /// <summary>
    /// The episode list is shared with the source, not cloned, so changing it through either object
    /// shows in both. The inventory is rebuilt as a new list; a null inventory throws here, while
    /// null episodes pass through.
    /// </summary>
    public static PlainSavegame From(BenchSavegame savegame) => new()
    {
        Episodes = savegame.Episodes!,
        Inventory = savegame.Inventory!.Select(p => new Entry { Id = p.Key, Balance = p.Value.Balance }).ToList(),
        SoundMuted = savegame.SoundMuted,
        MusicMuted = savegame.MusicMuted,
        ParticipatedInSurvey = savegame.ParticipatedInSurvey,
        FirstAdShown = savegame.FirstAdShown,
        OpenedEpisode = savegame.OpenedEpisode,
        LastStart = savegame.LastStart,
        SelectedLocale = savegame.SelectedLocale,
        AdTrackingData = savegame.AdTrackingData,
        Rating = savegame.Rating,
    };

    /// <summary>
    /// Public with settable fields because XmlSerializer skips non-public members; of an inventory
    /// value only the balance is carried over.
    /// </summary>
    public class Entry
    {
        public string? Id;
        public int Balance;
    }
}
