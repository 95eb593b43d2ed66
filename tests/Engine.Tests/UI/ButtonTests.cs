/*
 * Checks how a button's state, tint, sprite and click list react to the pointer and to code. xUnit
 * builds a new instance for each test, so the constructor gives each one its own world with an
 * event system, a canvas and a centred button. Input is queued on the world and takes effect when
 * the host steps, while changes made from code show without a step, except for the fading tint.
 */
using System.Numerics;

namespace Engine.Tests.UI;

public sealed class ButtonTests : IDisposable
{
    private static readonly Vector2 Middle = new(960, 540);
    private readonly UiWorld world = new();
    private readonly Button button;
    private readonly List<string> clicks;

    public ButtonTests()
    {
        world.EventSystem();
        var canvas = world.Canvas();
        (button, clicks) = UiWorld.Button("Button", canvas, Vector2.Zero, new Vector2(300, 100));
    }

    public void Dispose() => world.Dispose();

    private void Settle() => world.Host.Step(10);   // past the 0.1 s colour fade

    [Fact]
    public void ADisabledButtonIgnoresClicksAndShowsItsDisabledTint()
    {
        button.Interactable = false;
        world.Press(Middle);
        button.Click();
        Assert.Empty(clicks);
        Settle();
        Assert.Equal(SelectionState.Disabled, button.CurrentSelectionState);
        Assert.Equal(button.Colors.DisabledColor, button.TargetGraphic!.TintColor);

        // The press left the pointer at the middle, so enabling the button must bring back the
        // highlight and not the normal tint.
        button.Interactable = true;
        Settle();
        Assert.Equal(button.Colors.HighlightedColor, button.TargetGraphic.TintColor);   // the mouse is still over it
        button.Click();
        Assert.Single(clicks);
    }

    [Fact]
    public void HoverPressAndReleaseWalkThroughTheStatesWithTheirTints()
    {
        var image = (Image)button.TargetGraphic!;
        world.Input.MouseMove(Middle);
        world.Host.Step();
        Assert.Equal(SelectionState.Highlighted, button.CurrentSelectionState);
        world.Input.MouseDown();
        world.Host.Step();
        Assert.Equal(SelectionState.Pressed, button.CurrentSelectionState);
        // The state changes within one step, but the tint reaches its final colour only once the
        // fade has run.
        Settle();
        Assert.Equal(button.Colors.PressedColor, image.TintColor);
        world.Input.MouseUp();
        world.Host.Step();
        // The pointer is still over the button here, so being selected by the press outranks being
        // hovered.
        Assert.Equal(SelectionState.Selected, button.CurrentSelectionState);
        Assert.Single(clicks);
    }

    [Fact]
    public void SpriteSwapShowsEachStatesSprite()
    {
        var texture = Assets.Load<Texture>("sprites/white");
        var pressed = new Sprite(texture, new Rect(0, 0, texture.Width, texture.Height), name: "pressed");
        var disabled = new Sprite(texture, new Rect(0, 0, texture.Width, texture.Height), name: "disabled");
        button.Transition = SelectableTransition.SpriteSwap;
        button.SpriteState.PressedSprite = pressed;
        button.SpriteState.DisabledSprite = disabled;
        var image = (Image)button.TargetGraphic!;
        world.Input.MouseMove(Middle);
        world.Input.MouseDown();
        world.Host.Step();
        Assert.Same(pressed, image.ActiveSprite);
        world.Input.MouseUp();
        world.Host.Step();
        // No sprite was given for the state that follows the release, so the image falls back to
        // its own sprite.
        Assert.Same(image.Sprite, image.ActiveSprite);
        button.Interactable = false;
        // There is no step before this check: disabling swaps the sprite at once.
        Assert.Same(disabled, image.ActiveSprite);
    }

    [Fact]
    public void AnOverriddenTransitionSeesEveryStateChange()
    {
        var seen = new List<SelectionState>();
        // The probe spans 250 to 350 units above the centre and the button ends at 50, so the
        // pointer meets one without the other.
        var probe = UiWorld.Image("Probe", button, new Vector2(0, 300), new Vector2(100, 100)).SceneObject.AddComponent<StateProbe>();
        // Handing over the list after AddComponent keeps states recorded while the component was
        // being added out of the expected sequence.
        probe.Seen = seen;
        world.Input.MouseMove(Middle + new Vector2(0, 300));
        world.Host.Step();
        world.Input.MouseMove(new Vector2(10, 10));
        world.Host.Step();
        probe.Interactable = false;
        Assert.Equal([SelectionState.Highlighted, SelectionState.Normal, SelectionState.Disabled], seen);
    }

    [Fact]
    public void ClickFromCodeRunsTheListUnlessInactive()
    {
        button.Click();
        Assert.Single(clicks);
        button.SceneObject.SetActive(false);
        button.Click();
        Assert.Single(clicks);
    }
}

/// <summary>A button that records the states it is asked to show, as a menu button that reacts to highlighting would.</summary>
public sealed class StateProbe : Button
{
    public List<SelectionState> Seen { get; set; } = new();

    protected override void DoStateTransition(SelectionState state, bool instant)
    {
        // The base call applies the look; the state is noted after it, repeats and instant changes
        // included.
        base.DoStateTransition(state, instant);
        Seen.Add(state);
    }
}
