using Engine;
using Game.Core;

namespace Game.UI;

/// <summary>
/// Sets up the episode selector: which entries open, their star progress, and the unlock animation of an
/// episode opened since the selector was last shown. Main thread; lives with scene 1.
/// </summary>
public class EpisodeSelection : Behaviour
{
    public Label? progressTextEpisode1;
    public Label? progressTextEpisode2;
    public Label? progressTextEpisode3;
    public Button? Episode1;
    public Button? Episode2;
    public Button? Episode3;
    public Button? BonusEpisode;
    public SceneObject? BonusEpisodeContainer;
    public SceneObject?[] disableOnFirstStart = [];

    private Animator? Episode1Animator;
    private Animator? Episode2Animator;
    private Animator? Episode3Animator;

    protected override void Awake()
    {
        Episode1Animator = Episode1?.GetComponent<Animator>();
        Episode2Animator = Episode2?.GetComponent<Animator>();
        Episode3Animator = Episode3?.GetComponent<Animator>();
    }

    protected override void Start()
    {
        UpdateEpisodeState();
        UpdateEpisodeProgressText();
        var manager = LevelManager.Instance;
        if (manager is null)
            return;
        var lastRegular = manager.GetEpisodeByIndex(manager.UnlockableEpisodes - 1)?.LevelInEpisode;
        if (!manager.IsOnlyFirstLevelPlayable() && !(lastRegular is { Count: > 0 } && lastRegular[^1].Completed()))
            return;
        foreach (var o in disableOnFirstStart)
            o?.SetActive(false);
    }

    /// <summary>An episode whose unlock is still to be shown stays closed until its animation.</summary>
    public void UpdateEpisodeState()
    {
        var p = PendingUnlock();
        var manager = LevelManager.Instance;
        bool Closed(int i) => p == i || manager?.GetEpisodeByIndex(i) is not { } e || e.Locked();
        if (Episode1 is not null)
            Episode1.Interactable = !Closed(0);
        if (Episode2 is not null)
            Episode2.Interactable = !Closed(1);
        if (Episode3 is not null)
            Episode3.Interactable = !Closed(2);
    }

    public void UpdateEpisodeProgressText()
    {
        var episodes = LevelManager.Instance?.Episodes ?? [];
        Label?[] labels = [progressTextEpisode1, progressTextEpisode2, progressTextEpisode3];
        for (var i = 0; i < labels.Length; i++)
            if (labels[i] is { } label && episodes.Count > i)
                label.Text = UpdateStarProgess(episodes[i]);
    }

    /// <summary>"stars earned / stars possible" of an episode, e.g. "7 / 18" for seven stars in six levels.</summary>
    public static string UpdateStarProgess(Episode? episode)
    {
        if (episode is null)
            return "";
        var stars = 0;
        foreach (var level in episode.LevelInEpisode)
            stars += level.StarRating;
        return stars + " / " + 3 * episode.LevelInEpisode.Count;
    }

    /// <summary>Scene-wired: the selector has appeared; plays the pending unlock once and clears it.</summary>
    public void UpdateEpisodeStateWithAnimation()
    {
        var p = PendingUnlock();
        if (p == -1)
            return;
        var (animator, button) = p switch
        {
            0 => (Episode1Animator, Episode1),
            1 => (Episode2Animator, Episode2),
            2 => (Episode3Animator, Episode3),
            _ => (null, null),
        };
        animator?.SetTrigger("Unlocked");
        if (button is not null)
            button.Interactable = true;
        if (DataPersistence.NewSavegame is { } savegame)
            savegame.OpenedEpisode = -1;
        DataPersistence.Save();
    }

    private static int PendingUnlock()
    {
        var p = DataPersistence.NewSavegame?.OpenedEpisode ?? -1;
        return p < 0 ? -1 : p;
    }
}
