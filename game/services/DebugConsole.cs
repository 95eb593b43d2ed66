/*
 * Gathers printed text in one static buffer and, on update, copies all of it into the label of the
 * console that woke last, so text printed before a console exists still shows later.
 */
using System.Text;
using Engine;

namespace Game.Services;

/// <summary>An on-screen text console: lines printed anywhere show in the registered console's label. Main thread.</summary>
public class DebugConsole : Behaviour
{
    private static StringBuilder sb = new();

    public Label? outputIs;

    public static DebugConsole? which { get; private set; }

    public static string Text => sb.ToString();

    /// <summary>
    /// Trimming drops leading indentation too; a blank text still adds an empty line.
    /// </summary>
    public static void Print(string text) => sb.Append(text.Trim()).Append('\n');

    public static void ClearConsole() => sb = new StringBuilder();

    public void Clear() => ClearConsole();

    internal static void ResetForTests()
    {
        which = null;
        ClearConsole();
    }

    protected override void Awake() => which = this;

    protected override void Update()
    {
        if (which.IsAlive() && which.outputIs is { } label)
            label.Text = sb.ToString();
    }
}
