/*
 * Looks its targets up by tag when enabled; TriggerAnimation then plays the main target's
 * animation, followed by each entry's. Both go through PlayOn, whose returned object is stored
 * back so that a target found again is reused on the next trigger.
 */
using Engine;

namespace Game.Play;

/// <summary>
/// Plays named animations on objects found by reference or by tag, from scene configuration, animation events
/// and the coin's arrival at the HUD. Main thread; lives with its scene.
/// </summary>
public class EventAnimation : Behaviour
{
    public sealed class AnimationEntry
    {
        public bool legacy;

        public SceneObject? animationObj;

        public string animationObjTag = "";

        public string animationName = "";
    }

    public bool IsLegacyAnimation;

    public SceneObject? AnimationObject;

    public string AnimationObjectTag = "";

    public string AnimationName = "";

    public AnimationEntry[] Entries = [];

    protected override void OnEnable()
    {
        // A non-empty tag overrides the object set in the scene, even with null when the lookup
        // finds nothing.
        if (AnimationObjectTag.Length > 0)
            AnimationObject = SceneObject.FindWithTag(AnimationObjectTag);
        foreach (var entry in Entries)
        {
            if (entry.animationObjTag.Length > 0)
                entry.animationObj = SceneObject.FindWithTag(entry.animationObjTag);
        }
    }

    public void TriggerAnimation()
    {
        AnimationObject = PlayOn(AnimationObject, AnimationObjectTag, IsLegacyAnimation, AnimationName);
        foreach (var entry in Entries)
            entry.animationObj = PlayOn(entry.animationObj, entry.animationObjTag, entry.legacy, entry.animationName);
    }

    private static SceneObject? PlayOn(SceneObject? target, string tag, bool legacy, string animationName)
    {
        // A target destroyed since the last lookup is searched for again here; without a tag it
        // cannot be replaced and ends in the error below.
        if (!target.IsAlive() && tag.Length > 0)
            target = SceneObject.FindWithTag(tag);
        if (!target.IsAlive())
        {
            Log.Error("Could not find a " + (legacy ? "legacy" : "state machine") + " animation named " + animationName + " on " + "an object with tag " + tag);
            return target;
        }
        // The flag picks the component that plays the name. An object lacking that component is
        // passed over without a log entry.
        if (legacy)
            target.GetComponent<Animation>()?.Play(animationName);
        else
            target.GetComponent<Animator>()?.Play(animationName);
        return target;
    }
}
