/*
 * Lends out popups from stacks keyed by their exact text. ShowPopup pops one, or creates one if
 * the stack is empty, and plays it; about a second later the popup's End hands it back through
 * Release.
 */
using System.Numerics;
using Engine;

namespace Game.UI;

/// <summary>
/// Pools of ready-made rising value texts, one stack per text, so taking a pick-up never creates objects in
/// steady play; a text without a pool creates on demand and pools afterwards. Main thread; lives with the HUD.
/// </summary>
public class PopupTextOverlayManager : Behaviour
{
    public RectTransform? textPopTemplate;
    public string[] PoolTexts = [];
    public int poolSize = 10;

    private readonly Dictionary<string, Stack<PopupText>> pools = new(StringComparer.Ordinal);
    private Canvas? canvas;
    private RectTransform? canvasRectTrans;

    public int Pooled(string text) => pools.TryGetValue(text, out var stack) ? stack.Count : 0;

    protected override void Start()
    {
        // A text listed twice gets two batches in the same stack.
        foreach (var text in PoolTexts)
        {
            var stack = StackFor(text);
            for (var i = 0; i < poolSize; i++)
                stack.Push(Create(text));
        }
        canvas = GetComponentInParent<Canvas>();
        if (canvas is null)
            Log.Error("You have to put PopupTextOverlayManager inside a canvas!");
        canvasRectTrans = canvas?.RectTransform;
        // Switched off only after the pools are filled; copies made later are activated in Create.
        textPopTemplate?.SceneObject.SetActive(false);
    }

    private Stack<PopupText> StackFor(string text)
    {
        if (!pools.TryGetValue(text, out var stack))
            pools[text] = stack = new Stack<PopupText>();
        return stack;
    }

    private PopupText Create(string text)
    {
        if (textPopTemplate is null)
            throw new InvalidOperationException("PopupTextOverlayManager needs a textPopTemplate.");
        // Parented here at creation because Initialize finds this manager through the popup's
        // parent.
        var copy = SceneObject.Instantiate(textPopTemplate.SceneObject, Transform, worldPositionStays: true);
        copy.SetActive(true);
        var popup = copy.GetComponent<PopupText>() ?? copy.AddComponent<PopupText>();
        // Must precede SetText, which writes to the label found here.
        popup.Initialize();
        popup.SetText(text);
        return popup;
    }

    public void ShowPopup(Vector3 worldPos, string text)
    {
        var stack = StackFor(text);
        var popup = stack.Count > 0 ? stack.Pop() : Create(text);
        popup.Play(UITransformUtility.transformWorldToCanvasPos(canvasRectTrans, worldPos));
    }

    /// <summary>
    /// Stacks have no upper limit: with 10 pooled and 12 shown at once, 2 are created and all 12
    /// end up pooled.
    /// </summary>
    public void Release(PopupText popup) => StackFor(popup.Text).Push(popup);
}
