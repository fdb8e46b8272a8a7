using Blockwalk.Engine;

namespace Blockwalk.Game.Scenes;

/// <summary>
/// Builds the rest of the play scene after its first screen shows, in small steps over the next frames, so the
/// profile screen comes at once and no frame waits for the whole game: pictures are taken a few a frame, each
/// once its worker has decoded it (a frame never decodes one itself), and each region is built in a frame of
/// its own. A step that is needed before its turn (the play button pressed early) runs the remaining steps
/// at once.
/// </summary>
public sealed class SceneLoader : Component
{
    public const string LoadedLine = "Play scene loaded";

    /// <summary>Pictures taken in one frame at most.</summary>
    public const int PicturesPerFrame = 4;

    /// <summary>
    /// Pixels uploaded to the graphics card in one frame at most, about one full-screen background: a frame
    /// that has taken that much takes no further picture.
    /// </summary>
    public const int PixelsPerFrame = 1_000_000;

    private readonly Queue<(Action Run, string? Picture)> steps = new();

    /// <summary>Steps not run yet.</summary>
    public int StepsLeft => steps.Count;

    /// <summary>True once every step has run.</summary>
    public bool Done { get; private set; }

    /// <summary>A step that builds something: it has a frame of its own.</summary>
    public void Add(Action step) => steps.Enqueue((step, null));

    /// <summary>
    /// A picture to take from the resources once it is decoded, and to hand to the renderer for its upload: the
    /// frame that first shows it (the world menu's first, when play is pressed) then only draws it.
    /// <paramref name="readFirst"/> reads what the game needs from its pixels before the upload lets them go.
    /// </summary>
    public void AddPicture(string path, Action? readFirst = null) => steps.Enqueue((() =>
    {
        if (Resources.Load<Sprite>(path) is not { } sprite) return;
        readFirst?.Invoke();
        pixels += sprite.Texture.Width * sprite.Texture.Height;
        GameRuntime.Current.Renderer?.Prepare(sprite.Texture);
    }, path));

    private long pixels;

    /// <summary>Work to start on workers as soon as the first screen has shown, and not before: nothing competes with it.</summary>
    public Action? OnceShown { get; set; }

    /// <summary>Pictures to start decoding, one after another on a worker, as soon as the first screen has shown.</summary>
    public IReadOnlyList<string>? DecodeOnceShown { get; set; }

    // The first screen's own frame carries none of the rest: the child sees it as soon as it is drawn.
    private bool firstScreenShown;

    protected override void Update()
    {
        if (Done) return;
        if (!firstScreenShown)
        {
            firstScreenShown = true;
            return;
        }
        if (OnceShown is { } start)
        {
            OnceShown = null;
            start();
        }
        if (DecodeOnceShown is { } later)
        {
            DecodeOnceShown = null;
            RenderingResources.DecodeAhead(GameRuntime.Current.Resources, later, inTurn: true);
        }
        // Nor does a frame in which a finger lands or lifts: what it touched answers first.
        if (TouchBeganOrEnded()) return;
        int pictures = 0;
        pixels = 0;
        while (steps.TryPeek(out var step))
        {
            if (step.Picture is string path)
            {
                // Still decoding: taken in a later frame rather than waited for in this one.
                if (pictures >= PicturesPerFrame || pixels >= PixelsPerFrame || RenderingResources.WaitsForWorker(GameRuntime.Current.Resources, path)) break;
                steps.Dequeue();
                step.Run();
                pictures++;
                continue;
            }
            if (pictures > 0) break;
            steps.Dequeue();
            step.Run();
            break;
        }
        if (steps.Count == 0) Finish();
    }

    private static bool TouchBeganOrEnded()
    {
        var touches = Blockwalk.Engine.Input.Touches;
        for (int i = 0; i < touches.Count; i++)
            if (touches[i].Phase is TouchPhase.Began or TouchPhase.Ended or TouchPhase.Canceled) return true;
        return false;
    }

    /// <summary>Runs every step left now.</summary>
    public void FinishNow()
    {
        while (steps.TryDequeue(out var step)) step.Run();
        Finish();
    }

    private void Finish()
    {
        if (Done) return;
        Done = true;
        Log.Debug(LoadedLine);
    }
}
