using Engine;

namespace Game.UI;

/// <summary>Shows the build's version in the label among its children. Main thread.</summary>
public class Revision : Behaviour
{
    protected override void Start()
    {
        if (GetComponentInChildren<Label>() is { } label)
            label.Text = AppInfo.Version;
    }
}
