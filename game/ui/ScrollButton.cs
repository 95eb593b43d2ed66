/*
 * Records the wanted visibility and fires the matching animator trigger; with checkOnVisibility
 * on, Update repeats the fade for as long as the image's alpha disagrees.
 */
using Engine;

namespace Game.UI;

/// <summary>A page button that fades out where it leads nowhere and back in where it does. Main thread.</summary>
public class ScrollButton : Behaviour
{
    public bool checkOnVisibility;
    public Animator? animator;
    public Button? button;
    public bool shouldBeVisible = true;

    public void FadeIn() => Fade(true, "FadeOut", "FadeIn");

    public void FadeOut() => Fade(false, "FadeIn", "FadeOut");

    /// <summary>
    /// Any alpha above 0 counts as visible, so a fade-out is done only at 0. Without a button or
    /// image the answer is false.
    /// </summary>
    public bool IsVisible() => button?.Image is { } image && image.Color.A > 0f;

    protected override void Awake()
    {
        animator ??= GetComponent<Animator>();
        button ??= GetComponentInChildren<Button>();
    }

    protected override void Update()
    {
        if (!checkOnVisibility || IsVisible() == shouldBeVisible)
            return;
        if (shouldBeVisible)
            FadeIn();
        else
            FadeOut();
    }

    private void Fade(bool visible, string reset, string set)
    {
        // Stored before the guard, so Update can catch up on a fade skipped while inactive.
        shouldBeVisible = visible;
        if (!SceneObject.ActiveInHierarchy || animator is null)
            return;
        animator.ResetTrigger(reset);
        animator.SetTrigger(set);
    }
}
