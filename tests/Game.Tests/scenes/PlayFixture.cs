using System.Numerics;
using Blockwalk.Engine;
using Blockwalk.Game.Core;
using Blockwalk.Game.Level;
using Blockwalk.Game.Scenes;

namespace Blockwalk.Game.Tests.Scenes;

/// <summary>
/// The play area with a level opened from its file through the level manager, behind the screen
/// transition, its pieces resting in the strip; drives it with touches. A level given as data is written
/// to a fixture file of its own first.
/// </summary>
internal sealed class PlayFixture : IDisposable
{
    public readonly HeadlessHost Host;
    public readonly PlayArea Area;
    public readonly LevelLauncher Launcher;
    public readonly List<(long Frame, GameMode.States State)> States = new();
    public readonly Blockwalk.Game.Tests.Core.GravityWatcher Watcher;
    private readonly List<string> fixtureFiles = new();

    /// <summary>The objects the level manager made for the level.</summary>
    public sealed class Built
    {
        public required LevelManager Manager { get; init; }
        public List<GameObject> Blocks => Manager.blocks!;
        public List<GameObject> Pieces => Manager.inventory!;
        public GameObject? Goal => Manager.ObjectToReach;
    }

    public Built Level { get; }

    /// <param name="beforeLevel">Runs in the fixture's run before anything is built (to leave state behind there).</param>
    public PlayFixture(LevelData? level = null, float frameTime = 1f / 60f, Action? beforeLevel = null) : this(level is null ? "Playground" : null, level, frameTime, beforeLevel)
    {
    }

    public PlayFixture(string levelName) : this(levelName, null, 1f / 60f, null)
    {
    }

    private PlayFixture(string? levelName, LevelData? level, float frameTime, Action? beforeLevel)
    {
        Host = new HeadlessHost(frameTime: frameTime);
        Host.Enter();
        beforeLevel?.Invoke();
        if (level is not null) levelName = WriteFixture(level);
        Area = PlayArea.Build();
        TransitionOverlay.Build(Area.Camera);
        // Registered before the pieces, so that it hears a check that ends within its own first pass.
        Watcher = new GameObject("GravityWatcher").AddComponent<Blockwalk.Game.Tests.Core.GravityWatcher>();
        Launcher = LevelLauncher.Create(Area, levelName!);
        bool shown = false;
        Launcher.Shown += _ => shown = true;
        Assert.True(Host.RunUntil(() => shown, Frames(5f)), "the level was never shown: " + string.Join(" / ", Host.Log.Lines.Where(l => l.Level != LogLevel.Info).Select(l => l.Text)));
        Level = new Built { Manager = Launcher.manager! };
        AwaitStrip();
    }

    private string WriteFixture(LevelData level)
    {
        var (name, file) = LevelFixtures.Write(level);
        fixtureFiles.Add(file);
        return name;
    }

    /// <summary>Frames in <paramref name="seconds"/> of game time at this fixture's frame rate.</summary>
    public int Frames(float seconds) => (int)MathF.Ceiling(seconds / Host.FrameTime);

    private void AwaitStrip() =>
        Assert.True(Host.RunUntil(() => Pieces.All(p => p.statu == PuzzlePieceDrag.Estatut.WaitingInGarbage) && !PuzzlePieceDrag.lockGarbage, Frames(6.7f)),
            "the pieces never settled in the strip");

    /// <summary>
    /// Builds the next level in place of this one whatever state the game is in, as the level manager does
    /// once the screen is covered (the leave button is bound to no state).
    /// </summary>
    public void LeaveAndLoad(LevelData next)
    {
        LevelStage.PointAt(Level.Manager, WriteFixture(next), 0, null);
        Level.Manager.LaunchNewLevelPreparation();
        Host.Step();
        AwaitStrip();
    }

    public IEnumerable<PuzzlePieceDrag> Pieces => Level.Pieces.Select(p => p.GetComponent<PuzzlePieceDrag>()!);

    public PuzzlePieceDrag Piece(int i) => Level.Pieces[i].GetComponent<PuzzlePieceDrag>()!;

    public GameMode.States State => Area.Mode.currentState;

    public Vector2 Screen(Vector3 world)
    {
        var s = Area.Camera.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    public Vector2 Screen(Vector2 world) => Screen(new Vector3(world, 0));

    public Vector3 Cell(int x, int y) => Area.Grid.CoordinateToWorldPosition(new Vector2(x, y));

    /// <summary>Presses on the piece's anchor, waits until it is held, carries it to the world point and lets go.</summary>
    public void Drag(PuzzlePieceDrag piece, Vector3 to, int moveFrames = 8) => Carry(Host, Area.Camera, piece, to, moveFrames);

    /// <summary><see cref="Drag"/> in any scene: the finger's points are taken through <paramref name="camera"/>.</summary>
    public static void Carry(HeadlessHost host, Camera camera, PuzzlePieceDrag piece, Vector3 to, int moveFrames = 8)
    {
        Vector2 Screen(Vector3 world)
        {
            var s = camera.WorldToScreenPoint(world);
            return new Vector2(s.X, s.Y);
        }
        var grip = Grip(piece);
        var from = Screen(grip);
        host.BeginTouch(0, from);
        host.Step();
        Assert.True(host.RunUntil(() => piece.statu == PuzzlePieceDrag.Estatut.Draging, (int)MathF.Ceiling(0.5f / host.FrameTime)), "the piece was not picked up");
        // The finger keeps its hold on the piece: carry the grip so that the anchor ends at the target.
        var target = Screen(to - (piece.Transform.Position - grip) with { Z = 0 });
        for (int i = 1; i <= moveFrames; i++)
        {
            host.MoveTouch(0, Vector2.Lerp(from, target, i / (float)moveFrames));
            host.Step();
        }
        host.EndTouch(0, target);
        host.Step();
    }

    /// <summary>Taps the piece, which is then picked, and taps the world point where its anchor is to go.</summary>
    public static void TapPlace(HeadlessHost host, Camera camera, PuzzlePieceDrag piece, Vector3 to)
    {
        Vector2 Screen(Vector3 world)
        {
            var s = camera.WorldToScreenPoint(world);
            return new Vector2(s.X, s.Y);
        }
        host.Tap(Screen(Grip(piece)));
        Assert.Same(piece, PuzzlePieceDrag.picked);
        host.Tap(Screen(to));
        Assert.Null(PuzzlePieceDrag.picked);
    }

    /// <summary><see cref="TapPlace(HeadlessHost, Camera, PuzzlePieceDrag, Vector3)"/> in this fixture's level.</summary>
    public void TapPlace(PuzzlePieceDrag piece, Vector3 to) => TapPlace(Host, Area.Camera, piece, to);

    /// <summary>A point well inside the piece's outline: its anchor's centre, or near it for a stair whose slope crosses it.</summary>
    public static Vector3 Grip(PuzzlePieceDrag piece)
    {
        var outline = piece.GetComponent<Collider2D>()!;
        var p = piece.Transform.Position;
        var cell = piece.Transform.LossyScale.X;
        foreach (var nudge in new[] { Vector2.Zero, new Vector2(0.2f, -0.2f), new Vector2(-0.2f, -0.2f), new Vector2(0.2f, 0.2f), new Vector2(-0.2f, 0.2f) })
        {
            var at = new Vector3(p.X + nudge.X * cell, p.Y + nudge.Y * cell, 0);
            // Clearly inside, not on an edge: screen pixels round the point a little.
            float e = 0.02f * cell;
            if (new[] { new Vector2(-e, -e), new Vector2(e, -e), new Vector2(-e, e), new Vector2(e, e) }
                .All(d => outline.OverlapPoint(new Vector2(at.X, at.Y) + d))) return at;
        }
        throw new InvalidOperationException(piece.Name + " has no grip near its anchor");
    }

    /// <summary>Runs until the game is back in preparation (at most 3 s), recording the state each frame.</summary>
    public bool RunUntilPreparation(int maxFrames = -1)
    {
        if (maxFrames < 0) maxFrames = Frames(3f);
        for (int i = 0; i < maxFrames; i++)
        {
            if (State == GameMode.States.Preparation) return true;
            Host.Step();
            States.Add((Host.Runtime.Clock.FrameCount, State));
        }
        return State == GameMode.States.Preparation;
    }

    /// <summary>Lets every flight end and every snap happen.</summary>
    public void Settle()
    {
        RunUntilPreparation();
        Host.RunUntil(() => Pieces.All(p => p.statu is PuzzlePieceDrag.Estatut.WaitingInGarbage or PuzzlePieceDrag.Estatut.WaitingPuzzleSpace)
                            && State == GameMode.States.Preparation, Frames(6.7f));
    }

    public void Dispose()
    {
        Host.Dispose();
        foreach (var file in fixtureFiles) File.Delete(file);
    }
}
