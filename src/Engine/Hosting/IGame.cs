namespace Blockwalk.Engine;

/// <summary>
/// What a host runs. The host asks for the run on a worker thread while it opens its window (nothing of the
/// window or GL may be touched there), then starts it on its own thread once the window stands, just before
/// the first frame.
/// </summary>
public interface IGame
{
    /// <summary>Makes the run, with everything the first frame needs under way. Called on a worker thread.</summary>
    GameRuntime Prepare();

    /// <summary>Starts the first scene of the run made by <see cref="Prepare"/>. Called on the host's thread.</summary>
    void Start(GameRuntime runtime);
}
