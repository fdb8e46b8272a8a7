namespace Blockwalk.Engine;

/// <summary>
/// A piece of the engine that the frame loop drives besides components (the physics world, the
/// audio clock, the animators). Every hook is optional.
/// </summary>
public interface IEngineSystem
{
    /// <summary>After input is read, before any physics step of the frame.</summary>
    void BeginFrame() { }

    /// <summary>After the components' physics-step hooks: advance the simulation and report contacts.</summary>
    void PhysicsStep(float dt) { }

    /// <summary>After the components' frame hooks, before routines resume.</summary>
    void Update(float dt) { }

    /// <summary>After destruction at the end of the frame, before drawing.</summary>
    void EndFrame() { }

    /// <summary>The scene was emptied to load another one.</summary>
    void SceneUnloaded() { }
}
