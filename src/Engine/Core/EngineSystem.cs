namespace Korvane.Engine;

/// <summary>
/// A part of the engine that runs in fixed places of the frame (physics, animation, audio, UI, rendering model).
/// Systems run in ascending <see cref="Order"/> within each place.
/// </summary>
public abstract class EngineSystem
{
    public GameEngine Engine { get; internal set; } = null!;
    public virtual int Order => 0;

    /// <summary>After the input devices latched this frame's state, before any behaviour step (UI pointer events).</summary>
    public virtual void BeforeFrame() { }
    /// <summary>One fixed physics step, after the behaviours' physics steps.</summary>
    public virtual void PhysicsStep(float dt) { }
    /// <summary>After frame steps and routines, before after-frame steps (animation, root motion).</summary>
    public virtual void BeforeAfterFrame() { }
    /// <summary>After the after-frame steps and end-of-frame routines (audio, particles, visibility).</summary>
    public virtual void EndFrame() { }
    /// <summary>A new scene became active (old objects are gone).</summary>
    public virtual void SceneActivated(Scene scene) { }
    public virtual void Shutdown() { }
}
