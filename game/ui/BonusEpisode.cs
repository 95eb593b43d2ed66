using System.Numerics;
using Engine;
using Game.Core;

namespace Game.UI;

/// <summary>The bonus entry's sound, played by its animation. Main thread.</summary>
public class BonusEpisode : Behaviour
{
    public SoundManager.SFXTarget SoundToPlay;

    public void PlaySound() => SoundManager.PlaySFX(Vector3.Zero, SoundToPlay);
}
