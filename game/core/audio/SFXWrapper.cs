using Engine;

namespace Game.Core;

/// <summary>Lets scene configuration play one effect at this object's position.</summary>
public class SFXWrapper : Behaviour
{
    [SceneField]
    private SoundManager.SFXTarget target = SoundManager.SFXTarget.Unknown;

    /// <summary>For scene configuration (an event list entry).</summary>
    public void PlaySFX() => SoundManager.PlaySFX(Transform.Position, target);
}
