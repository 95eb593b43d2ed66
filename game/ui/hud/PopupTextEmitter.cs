/*
 * Resolves the popup's text and its manager once in Start, so that ShowValuePopup only has to pass
 * a position and a finished string. Coin types take their value from the global configuration,
 * while other types keep the popupValue set on the component.
 */
using Engine;
using Game.Core;
using Game.Play;

namespace Game.UI;

/// <summary>A pick-up's value popup ("+ 25"), prepared once and shown when the pick-up is taken. Main thread; lives with its pick-up.</summary>
public class PopupTextEmitter : Behaviour
{
    public PowerupType.PowerUpType type;
    public int popupValue;
    public string formatString = "+ {0}";
    public string popupManagerTag = "PopupTextOverlayManager";
    public PopupTextOverlayManager? textOverlayManager;
    public Transform? theTransform;
    public ConfigurationManager? config;
    public string popupString = "";

    protected override void Start()
    {
        theTransform = Transform;
        // References assigned beforehand win; the scene is searched only when none is set.
        config ??= Scenes.FindObjectOfType<ConfigurationManager>();
        var row = type switch
        {
            PowerupType.PowerUpType.CoinGold => "CoinGold",
            PowerupType.PowerUpType.CoinSilver => "CoinSilver",
            PowerupType.PowerUpType.CoinBronze => "CoinBronze",
            _ => null,
        };
        if (row is not null && config is not null)
            popupValue = config.GetGlobalConfigDataFor(row).Coins;
        // Formatted once, so changing popupValue afterwards does not alter the text.
        popupString = string.Format(formatString, popupValue);
        textOverlayManager ??= SceneObject.FindWithTag(popupManagerTag)?.GetComponent<PopupTextOverlayManager>();
    }

    public void ShowValuePopup()
    {
        // Before Start has run the string is still empty, so the call does nothing.
        if (textOverlayManager is null || popupString.Length == 0)
            return;
        textOverlayManager.ShowPopup((theTransform ?? Transform).Position, popupString);
    }
}
