using System.Numerics;
using Engine;

namespace Game.UI;

/// <summary>
/// Picks the canvas scaler's width-or-height match by the screen's shape on the first frame: the second preset
/// for screens wider than 16:9, else the first; each preset may also rescale some objects. Main thread.
/// </summary>
public class CanvasConfig : Behaviour
{
    /// <summary>Width over height of 16:9; wider screens take the wide preset.</summary>
    public const float WideRatio = 1.7777778f;

    /// <summary>A class, not a struct: scene files can only fill references into classes.</summary>
    public sealed class TransformContainer
    {
        public Transform? theTransform;
        public Vector3 scale;
    }

    public sealed class CanvasConfigPreset
    {
        public string name = "";
        public float matchValue;
        public TransformContainer[] transformsToScale = [];
    }

    public CanvasConfigPreset[] canvasConfigValues = [];
    public CanvasScaler? canvasScaler;

    /// <summary>The preset index for a screen of this size: 1 above 16:9 when there is a second preset, else 0.</summary>
    public static int PresetIndexFor(int width, int height, int presetCount) =>
        presetCount > 1 && height > 0 && (float)width / height > WideRatio ? 1 : 0;

    protected override void Awake() => canvasScaler ??= GetComponent<CanvasScaler>();

    protected override void Start()
    {
        if (canvasConfigValues.Length == 0)
        {
            Log.Warning($"canvas config on '{Name}' has no presets");
            return;
        }
        if (canvasScaler is null)
        {
            Log.Warning($"canvas config on '{Name}' has no canvas scaler to set");
            return;
        }
        var preset = canvasConfigValues[PresetIndexFor(Screen.Width, Screen.Height, canvasConfigValues.Length)];
        if (canvasScaler.MatchWidthOrHeight == preset.matchValue)
            return;
        canvasScaler.MatchWidthOrHeight = preset.matchValue;
        foreach (var entry in preset.transformsToScale ?? [])
            if (entry.theTransform is not null)
                entry.theTransform.LocalScale = entry.scale;
    }
}
