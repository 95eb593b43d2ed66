/*
 * Works out the ball's colour from several requests and writes it to the renderer's material.
 * ChangeColor picks a target and either shows it at once or leaves Update to fade towards it.
 * ResetColor takes requests out of the queue and asks for Default, which gives way to the newest
 * request still queued. The progress colour stays outside the queue and is mixed in by
 * RecalculateColor just before the write. Awake has to fill currentColor first, because
 * ChangeColor copies from it.
 */
using Engine;
using Framework;

namespace Game.Play;

/// <summary>
/// Tints the ball: a queue of colours asked for by id, fades along a curve, a timed colour and a progress
/// colour mixed in (the long-jump charge). On the ball, main thread, lives with the scene.
/// </summary>
public class PlayerColorController : Behaviour
{
    /// <summary>One known colour.</summary>
    public sealed class ColorHelper
    {
        public string id = "";

        public Color color = Color.White;

        /// <summary>
        /// Asks for a fade when this colour becomes the target, as useOffTransition does when it is
        /// left; either flag is enough.
        /// </summary>
        public bool useOnTransition;

        public bool useOffTransition;

        public ColorHelper Copy() => CopyTo(new ColorHelper());

        /// <summary>Fills <paramref name="target"/> with this colour's values and returns it.</summary>
        public ColorHelper CopyTo(ColorHelper target)
        {
            target.id = id;
            target.color = color;
            target.useOnTransition = useOnTransition;
            target.useOffTransition = useOffTransition;
            return target;
        }
    }

    public ColorHelper[] colorList = [];

    public AnimationCurve? transition;

    public float duration = 1f;

    public Renderer? playerRenderer;

    /// <summary>
    /// The colour shown, a copy: a fade writes into it, and writing into a <see cref="colorList"/> entry
    /// would change that entry for good.
    /// </summary>
    public ColorHelper? currentColor;

    public ColorHelper? colorFrom;

    public ColorHelper? colorTo;

    public bool makeTransition;

    public float timer;

    /// <summary>
    /// Requests still in force, newest last. Default is not added when asked for by that id; it
    /// shows when the queue is empty.
    /// </summary>
    public List<ColorHelper> colorQueue = new();

    public bool useColorTimer;

    public float colorDuration;

    public float colorTimer;

    public float progress;

    public ColorHelper? progressColor;

    private const string DefaultId = "Default";

    protected override void Awake()
    {
        playerRenderer = SceneObject.GetComponentInChildren<Renderer>();
        ColorHelper? found = null;
        foreach (var entry in colorList)
            if (entry.id == DefaultId)
                found = entry;
        if (found is null)
            DebugHelper.LogError($"PlayerColorController on '{SceneObject.Name}' has no colour with the id \"Default\"; the ball shows white.");
        currentColor = (found ?? new ColorHelper { id = DefaultId }).Copy();
    }

    // The shown and the faded-from colours are this controller's own records, refilled in place, so a colour
    // change allocates nothing; a record of its own is never a colour list entry.
    private static ColorHelper Refill(ColorHelper? own, ColorHelper from) => from.CopyTo(own ?? new ColorHelper());

    /// <summary>
    /// The id is matched without regard to case and the first match wins; an unknown id gives the
    /// Default entry, or null if the list has none.
    /// </summary>
    public ColorHelper? GetColorById(string colorId) => Find(colorId) ?? Find(DefaultId);

    private ColorHelper? Find(string colorId)
    {
        foreach (var entry in colorList)
            if (string.Equals(entry.id, colorId, StringComparison.OrdinalIgnoreCase))
                return entry;
        return null;
    }

    public void ChangeColor(string colorId)
    {
        colorTo = GetColorById(colorId) ?? currentColor!;
        // Copied before the shown colour changes. A fade writes only the colour value into
        // currentColor, so in mid-fade the flags copied here are still those of the last colour
        // fully reached.
        colorFrom = Refill(colorFrom, currentColor!);
        if (colorId != DefaultId)
            colorQueue.Add(colorTo);
        else if (colorQueue.Count > 0)
            colorTo = colorQueue[^1];
        if (colorTo.useOnTransition || colorFrom.useOffTransition)
        {
            makeTransition = true;
            return;
        }
        currentColor = Refill(currentColor, colorTo);
        RecalculateColor();
    }

    public void ChangeColorForSeconds(string colorId, float duration)
    {
        ChangeColor(colorId);
        colorDuration = duration;
        useColorTimer = true;
    }

    public void ChangeColorWithProgress(string colorId, float progress)
    {
        // An unknown id leaves the earlier progress and its colour as they were.
        if (Find(colorId) is { } entry)
        {
            progressColor = entry;
            this.progress = progress;
        }
        RecalculateColor();
    }

    public void ResetColor(string colorToReset)
    {
        switch (colorToReset)
        {
            case "Morph":
                // Takes out every id that contains "Morph", so one reset covers all the morph
                // colours.
                colorQueue.RemoveAll(static c => c.id.Contains("Morph", StringComparison.Ordinal));
                break;
            case "LongTap":
                // The charge colour was never queued, so zero progress is enough; the next Update
                // writes the unmixed colour.
                progress = 0f;
                return;
            default:
                for (var i = colorQueue.Count - 1; i >= 0; i--)
                    if (colorQueue[i].id == colorToReset)
                        colorQueue.RemoveAt(i);
                break;
        }
        ChangeColor(DefaultId);
    }

    public void ResetColorAndQueue()
    {
        progress = 0f;
        colorQueue.Clear();
        ChangeColor(DefaultId);
    }

    protected override void Update()
    {
        var dt = Time.DeltaTime;
        if (makeTransition)
        {
            // A duration of 0 skips the fade and goes straight to the final colour. Without a
            // curve the fade is linear.
            if (timer < duration)
            {
                var t = transition?.Evaluate(timer / duration) ?? timer / duration;
                currentColor!.color = Color.Lerp(colorFrom!.color, colorTo!.color, t);
                timer += dt;
            }
            else
            {
                // Copies the whole target, not just its colour, so its useOffTransition counts for
                // the next change.
                currentColor = Refill(currentColor, colorTo!);
                makeTransition = false;
                timer = 0f;
            }
        }
        if (useColorTimer)
        {
            colorTimer += dt;
            if (colorTimer >= colorDuration)
            {
                useColorTimer = false;
                colorTimer = 0f;
                colorDuration = 0f;
                // The timeout removes PowerupSpeed from the queue by this fixed id and returns to
                // the colour beneath it.
                ResetColor("PowerupSpeed");
            }
        }
        RecalculateColor();
    }

    public void RecalculateColor()
    {
        if (playerRenderer is null || currentColor is null)
            return;
        var c = currentColor.color;
        if (progress > 0f && progressColor is not null)
        {
            var p = progressColor.color;
            // The progress colour weighs progress / 2, so 1 gives an even mix and 2 the full
            // colour: red 0.2 towards 1.0 at progress 1 gives (0.2 + 1.0) / 2 = 0.6. Alpha is left
            // alone. The result is not stored in currentColor, so repeated calls do not add up.
            c = new Color((c.R * (2f - progress) + progress * p.R) / 2f, (c.G * (2f - progress) + progress * p.G) / 2f,
                (c.B * (2f - progress) + progress * p.B) / 2f, c.A);
        }
        playerRenderer.Material.Color = c;
    }
}
