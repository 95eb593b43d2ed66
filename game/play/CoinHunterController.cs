using Engine;
using Game.Core;
using Game.UI;

namespace Game.Play;

/// <summary>
/// Counts the level's coins, celebrates the moment the last one is taken, and marks the level's coin hunt
/// when it is won with every coin taken. Optional, one per level scene; main thread.
/// </summary>
public class CoinHunterController : Behaviour
{
    /// <summary>Coins in the level; 0 counts them when the component is created.</summary>
    public int NumberOfCoins;

    public int GatheredCoins;

    /// <summary>The scene's toast, found when the component is created; none in a level without the HUD.</summary>
    public ToastController? Controller;

    public static bool IsCoin(PowerupType.PowerUpType type) =>
        type is PowerupType.PowerUpType.CoinBronze or PowerupType.PowerUpType.CoinSilver or PowerupType.PowerUpType.CoinGold;

    /// <summary>Bound by the ball to its coin event, once per coin pick-up.</summary>
    public void CoinGathered()
    {
        GatheredCoins++;
        if (GatheredCoins == NumberOfCoins)
            NotifyCoinHunter();
    }

    public void NotifyCoinHunter()
    {
        Controller?.ShowToast();
        SoundManager.PlaySFX(Transform.Position, SoundManager.SFXTarget.CoinHunter);
    }

    /// <summary>Bound in the scene to the level run's levelSuccessful.</summary>
    public void LevelSuccessful()
    {
        if (GatheredCoins == NumberOfCoins && LevelManager.Instance?.CurrentLevel is { } level)
            level.AllCoinsGathered = true;
    }

    protected override void Awake()
    {
        Controller ??= Scenes.FindObjectOfType<ToastController>(true);
        if (NumberOfCoins != 0)
            return;
        foreach (var pickUp in SceneObject.FindAllWithTag("PowerUp"))
            if (pickUp.ActiveInHierarchy && pickUp.GetComponent<PowerupType>() is { } kind && IsCoin(kind.m_powerUpType))
                NumberOfCoins++;
    }
}
