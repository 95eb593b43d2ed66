using Engine;
using Game.Core;

namespace Game.Play;

/// <summary>
/// Keeps the bridge's looping sound in step with the game: silent while time is stopped, muted when sounds are
/// off, and started again when time runs. Main thread; lives with its level scene.
/// </summary>
public class BridgeSoundController : Behaviour
{
    public AudioSource? bridgeSound;

    protected override void Start()
    {
        bridgeSound ??= GetComponentInChildren<AudioSource>(includeInactive: true);
        if (bridgeSound is null)
            return;
        bridgeSound.Mute = true;
        bridgeSound.Play();
    }

    protected override void Update()
    {
        if (bridgeSound is null)
            return;
        if (TimeScaleHelper.IsTimeStopped())
        {
            bridgeSound.Enabled = false;
            return;
        }
        if (!bridgeSound.Enabled)
        {
            bridgeSound.Enabled = true;
            bridgeSound.Play();
        }
        bridgeSound.Mute = !Globals.IsSoundOn;
    }
}
