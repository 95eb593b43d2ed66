using Engine;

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

        public bool useOnTransition;

        public bool useOffTransition;
    }

    public ColorHelper[] colorList = [];

    public AnimationCurve? transition;

    public float duration = 1f;

    public Renderer? playerRenderer;

    public ColorHelper? currentColor;

    public ColorHelper? colorFrom;

    public ColorHelper? colorTo;

    public bool makeTransition;

    public float timer;

    public List<ColorHelper> colorQueue = new();

    public bool useColorTimer;

    public float colorDuration;

    public float colorTimer;

    public float progress;

    public ColorHelper? progressColor;

    public void ChangeColor(string colorId)
    {
    }

    public void ChangeColorForSeconds(string colorId, float duration)
    {
    }

    public void ChangeColorWithProgress(string colorId, float progress)
    {
    }

    public void ResetColor(string colorToReset)
    {
    }

    public void ResetColorAndQueue()
    {
    }

    public ColorHelper? GetColorById(string colorId) => null;

    public void RecalculateColor()
    {
    }
}
