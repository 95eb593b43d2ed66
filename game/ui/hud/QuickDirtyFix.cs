using System.Numerics;
using Engine;

namespace Game.UI;

/// <summary>
/// Plays one popup far outside the view when a scene starts, so the first real popup does not pay for the
/// text's first layout. Main thread; lives with its scene.
/// </summary>
public class QuickDirtyFix : Behaviour
{
    public static bool First { get; } = true;

    protected override void Start()
    {
        if (First)
            SceneObject.FindWithTag("PopupTextOverlayManager")?.GetComponent<PopupTextOverlayManager>()?.ShowPopup(new Vector3(5000f, 0f, 0f), "+ 10");
    }
}
