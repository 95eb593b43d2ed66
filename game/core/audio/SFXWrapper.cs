using Engine;

namespace Game.Core;

/// <summary>Lets scene configuration play one effect at this object's position.</summary>
public class SFXWrapper : Behaviour
{
    [SceneField]
    private SoundManager.SFXTarget target = SoundManager.SFXTarget.Unknown;

    /// <summary>Scene-wired.</summary>
    public void PlaySFX() => SoundManager.PlaySFX(Transform.Position, target);
}
