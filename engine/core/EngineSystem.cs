namespace Engine;

/// <summary>
/// A platform subsystem (physics, input, animation, rendering, audio) hooked into the frame loop.
/// Each registers itself with the runtime on first use and is dropped by <see cref="Runtime.Reset"/>.
/// </summary>
internal abstract class EngineSystem
{
    /// <summary>Lower runs first within a phase.</summary>
    public virtual int Order => 0;

    /// <summary>Start of the frame, before anything else.</summary>
    public virtual void BeginFrame() { }

    /// <summary>Inside each fixed step, after the FixedUpdate hooks: simulate and report contacts.</summary>
    public virtual void FixedStep() { }

    /// <summary>After updates, routines and delayed calls; before LateUpdate.</summary>
    public virtual void Animate() { }

    /// <summary>After LateUpdate.</summary>
    public virtual void Render() { }

    /// <summary>After end-of-frame routines and destruction.</summary>
    public virtual void EndFrame() { }

    /// <summary>The runtime is being reset or shut down: release everything.</summary>
    public virtual void Shutdown() { }
}
