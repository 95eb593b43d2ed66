using Engine;

namespace Game.UI;

/// <summary>Scene-wired: hides one screen object. Main thread.</summary>
public class DisablePannelScript : Behaviour
{
    public SceneObject? screen;

    public void disableScreen() => screen?.SetActive(false);
}
