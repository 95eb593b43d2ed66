using Engine;
using Framework;
using Game.Core;

namespace Game.UI;

/// <summary>One entry of the episode selector (1-3 the regular episodes, 4 the bonus episode); a locked regular episode does not open. Main thread.</summary>
public class EpisodeSelectorButton : Behaviour
{
    /// <summary>1-based: 1 to 3 the regular episodes, 4 the bonus episode.</summary>
    public int associatedWithEpisode;
    public bool episodeIsOpenened;
    public EpisodeView? episodeView;

    protected override void Awake() => episodeView ??= SceneObject.Find("MainMenu/EpisodeView")?.GetComponent<EpisodeView>();

    protected override void Start() => Refresh();

    public void onButtonClicked()
    {
        Refresh();
        if (!episodeIsOpenened && associatedWithEpisode != 4)
        {
            DebugHelper.Log(string.Format("World {0} is closed.", associatedWithEpisode));
            return;
        }
        SoundManager.PlaySFX(Transform.Position, SoundManager.SFXTarget.MenuButton);
        switch (associatedWithEpisode)
        {
            case 3:
                episodeView?.onEpisode03Click();
                break;
            case 2:
                episodeView?.onEpisode02Click();
                break;
            case 1:
                episodeView?.onEpisode01Click();
                break;
        }
    }

    private void Refresh() =>
        episodeIsOpenened = LevelManager.Instance?.GetEpisodeByIndex(associatedWithEpisode - 1) is { } episode && !episode.Locked();
}
