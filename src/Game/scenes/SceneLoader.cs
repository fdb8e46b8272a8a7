using Blockwalk.Engine;

namespace Blockwalk.Game.Scenes;

/// <summary>
/// Builds the rest of the play scene after its first screen shows: one small step per frame (a picture read,
/// then a region built), so the profile screen comes at once and no frame waits for the whole game. A step
/// that is needed before its turn (the play button pressed early) runs the remaining steps at once.
/// </summary>
public sealed class SceneLoader : Component
{
    public const string LoadedLine = "Play scene loaded";

    private readonly Queue<Action> steps = new();

    /// <summary>True once every step has run.</summary>
    public bool Done { get; private set; }

    public void Add(Action step) => steps.Enqueue(step);

    protected override void Update()
    {
        if (Done) return;
        if (steps.TryDequeue(out var step)) step();
        if (steps.Count == 0) Finish();
    }

    /// <summary>Runs every step left now.</summary>
    public void FinishNow()
    {
        while (steps.TryDequeue(out var step)) step();
        Finish();
    }

    private void Finish()
    {
        if (Done) return;
        Done = true;
        Log.Debug(LoadedLine);
    }
}
