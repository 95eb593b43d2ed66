using Engine;

namespace Game.UI;

/// <summary>Plays the score's "Play" animation when the ball earns a multiplier step. Main thread; lives with the HUD.</summary>
public class Score : Behaviour
{
    public Animator? Animator;

    protected override void Start()
    {
        IngameUI.Ball()?.events.OnMorphStarSuccess.AddListener(() => Animator?.SetTrigger("Play"));
        Enabled = false;
    }
}
