/*
 * Picks a tutorial level's badge by the level's index in its episode and shows it. Awake finds the
 * parts and hides the picture, so a badge appears when Start has accepted the level and set a
 * sprite. PlayBadgeSound checks the same Enabled flag, which keeps it silent where no badge is
 * shown.
 */
using Engine;
using Framework;
using Game.Core;

namespace Game.UI;

/// <summary>
/// The badge of a tutorial level, one picture per level of the episode, shown on the start panel; hidden in other
/// levels. Main thread; lives with the HUD.
/// </summary>
public class BadgeScript : Behaviour
{
    public sealed class BadgeImageEntry
    {
        public string levelName = "";
        public Sprite? image;
    }

    public BadgeImageEntry[] badgeImages = [];
    public Image? badgeImage;
    public Animator? badgeAnimator;

    private LevelConfigData? levelConfig;

    protected override void Awake()
    {
        badgeImage ??= GetComponent<Image>();
        badgeAnimator ??= GetComponent<Animator>();
        levelConfig = Scenes.FindObjectOfType<ConfigurationManager>()?.GetCurrentLevelConfigData();
        if (badgeImage is not null)
            badgeImage.Enabled = false;
    }

    protected override void Start()
    {
        if (levelConfig is not { IsTutorial: true })
        {
            if (badgeAnimator is not null)
                badgeAnimator.Enabled = false;
            return;
        }
        if (badgeImages.Length == 0 || badgeImage is null)
            return;
        // Having no current level counts as index 0. With three badges, index 2 takes the last,
        // and index 3 falls back to the first with a warning.
        var index = LevelManager.Instance?.CurrentLevel?.IndexInEpisode ?? 0;
        if (index >= badgeImages.Length)
        {
            DebugHelper.LogWarning("The level index was too high for this tutorial-level. The default badge is used.");
            index = 0;
        }
        badgeImage.Sprite = badgeImages[index].image;
        badgeImage.Enabled = true;
    }

    public void PlayBadgeSound()
    {
        if (badgeImage is { Enabled: true })
            SoundManager.PlaySFX(Transform.Position, SoundManager.SFXTarget.BadgeAppeard);
    }
}
