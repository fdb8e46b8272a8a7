using System.Numerics;
using Blockwalk.Engine;
using Blockwalk.Game.Core;
using Blockwalk.Game.Input;
using Blockwalk.Game.Level;
using Blockwalk.Game.Scenes;

namespace Blockwalk.Game.Tests.Core;

/// <summary>
/// A grid of one-unit cells (column c, line l has its centre at (c + 0.5, −l − 0.5)), its map drawn as
/// five lines of text, and a character carrying its path, idle and entry components with its own sounds.
/// Cells: '.' empty, 'B' block, '0'..'3' stairs of that orientation, 'T' a Start cell, 'N' an End cell;
/// 'S' and 'E' mark the start and end cells (empty), 'b' a start cell filled by a block.
/// </summary>
internal sealed class WalkFixture : IDisposable
{
    public readonly HeadlessHost Host = new();
    public readonly GameMode Mode;
    public readonly LevelMap Map;
    public readonly GridManager Grid;
    public readonly Camera Camera;
    public readonly GameObject Character;
    public readonly ResolvePath Path;
    public readonly TumkoAnims Anims;
    public readonly TumkoEnter Enter;
    public readonly Animator Animator;
    /// <summary>
    /// This source is shared by the path, the idle animations and the goal, so its current clip
    /// shows which of them last set a sound. Victory and defeat have their own sources and don't
    /// replace it.
    /// </summary>
    public readonly AudioSource Voice;
    public readonly AudioSource Music;
    public readonly GameObject Fade;
    /// <summary>
    /// Null until MakeGoal is called, since tests that only build a path need no goal.
    /// </summary>
    public GameObject? Goal;

    /// <summary>
    /// The clip names are what the tests compare. The length of 20 outlasts the recordings, so a
    /// clip's time keeps rising unless it is restarted.
    /// </summary>
    public readonly AudioClip Step = AudioClip.Create("step", 20f);
    public readonly AudioClip Climb = AudioClip.Create("climb", 20f);
    public readonly AudioClip Slide = AudioClip.Create("slide", 20f);
    public readonly AudioClip Fright = AudioClip.Create("fright", 20f);
    public readonly AudioClip Sad = AudioClip.Create("sad", 20f);

    /// <summary>
    /// Animator state names the character may be asked to play. A pose added to the game's code
    /// needs an entry here before tests can see it by name.
    /// </summary>
    public static readonly string[] States =
        { "Walk", "Walk_Up", "Climb", "Slide", "Balance", "Fail", "Static_1", "Static_2", "Static_3", "Static_4", "Victory" };

    public WalkFixture(string[] lines, float walkSpeed = 3f, float frameTime = 1f / 60f)
    {
        Host.FrameTime = frameTime;
        Host.Enter();
        // The game's core, as the play scene starts it: the state machine and the map first, then the touch dispatcher.
        var core = PlayCoreRegion.Build();
        (Mode, Map) = (core.Mode, core.Map);
        var cam = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        Camera = cam.AddComponent<Camera>();
        Camera.OrthographicSize = 4;
        cam.Transform.Position = new Vector3(4, -2.5f, -10);
        var gridObject = new GameObject("Grid");
        Grid = gridObject.AddComponent<GridManager>();
        Grid._topLeftLimitation = new Vector3(0, 0, 0);
        Grid._bottomRightLimitation = new Vector3(8, -5, 0);

        Music = new GameObject("Music").AddComponent<AudioSource>();
        Music.Clip = AudioClip.Create("music", 60f);
        Music.Loop = true;

        Fade = new GameObject("Fade");
        Fade.SetActive(false);

        Character = new GameObject("Tumko");
        var body = new GameObject("Body", Character.Transform);
        Animator = body.AddComponent<Animator>();
        var controller = new AnimatorController("walker");
        foreach (var s in States) controller.AddState(s, new AnimationClip(s, 1f) { Loop = true });
        controller.DefaultState = controller.GetState("Static_1");
        Animator.Controller = controller;
        Voice = Character.AddComponent<AudioSource>();
        Character.AddComponent<BoxCollider2D>().Size = new Vector2(0.5f, 0.8f);
        Path = Character.AddComponent<ResolvePath>();
        Path.currentGrid = Grid;
        Path.walkSpeed = walkSpeed;
        Path.stepAngleOrientation = 20f;
        Path.audioTumko = Voice;
        Path.marcher = Step;
        Path.climb = Climb;
        Path.sliding = Slide;
        Path.peur = Fright;
        Path.triste = Sad;
        Path.Fade = Fade;
        Path.victoire = Character.AddComponent<AudioSource>();
        Path.victoire.Clip = AudioClip.Create("victory", 2f);
        Path.defaite = Character.AddComponent<AudioSource>();
        Path.defaite.Clip = AudioClip.Create("defeat", 2f);
        Anims = Character.AddComponent<TumkoAnims>();
        Anims.audioTumko = Voice;
        Enter = Character.AddComponent<TumkoEnter>();
        Enter.inGameSound = Music;
        Host.Step();
        Load(lines);
        Host.Step();
    }

    /// <summary>Puts the cells of the drawing into the map, the way a level build does, and stands the character at its start.</summary>
    public void Load(string[] lines)
    {
        // Clears the previous drawing first; otherwise its blocks could remain in cells that the
        // new one leaves empty.
        Map.Purge();
        for (int y = 0; y < lines.Length; y++)
            for (int x = 0; x < lines[y].Length; x++)
            {
                char c = lines[y][x];
                // A dot matches no case, so nothing is registered for it. S and E only record a
                // position, which leaves their cells empty as well.
                switch (c)
                {
                    case 'S': Map.positionEnter = new Vector2(x, y); break;
                    case 'E': Map.positionExit = new Vector2(x, y); break;
                    case 'B': Put(x, y, PuzzlePieceProperty.BlockType.Block); break;
                    case 'b':
                        Map.positionEnter = new Vector2(x, y);
                        Put(x, y, PuzzlePieceProperty.BlockType.Block);
                        break;
                    case 'T': Put(x, y, PuzzlePieceProperty.BlockType.Start); break;
                    case 'N': Put(x, y, PuzzlePieceProperty.BlockType.End); break;
                    // Subtracting '0' turns the digit into its number: '3' gives orientation 3.
                    case >= '0' and <= '3': Put(x, y, PuzzlePieceProperty.BlockType.Stairs, c - '0'); break;
                }
            }
        // Comes last because the character is placed from positionEnter, which is known only once
        // the whole drawing has been read.
        Enter.LevelLoad(true);
    }

    // A fixed cell placed by the level builder, on its cell of the grid.
    private void Put(int x, int y, PuzzlePieceProperty.BlockType type, int orientation = 0) =>
        LevelManager.PlaceBlock(new GameObject("Block").AddComponent<PuzzlePieceProperty>(),
            new SimplePiece { position = new Vector2(x, y), type = type, orientation = orientation }, Grid, Map);

    /// <summary>A world point back in cell coordinates.</summary>
    public static Vector2 Cell(Vector3 world) => new(world.X - 0.5f, -world.Y - 0.5f);

    public Vector2 CharacterCell => Cell(Character.Transform.Position);

    public GameMode.States State => Mode.currentState;

    /// <summary>The goal object as the level builder makes it: squashes on a touch, wakes the character in preparation.</summary>
    public GameObject MakeGoal()
    {
        Goal = new GameObject("Objectif");
        // The exit is read once, here. A later Load doesn't move an existing goal, so the map must
        // be loaded before this call.
        Goal.Transform.Position = Grid.CoordinateToWorldPosition(Map.positionExit);
        Goal.AddComponent<BoxCollider2D>().Size = new Vector2(1, 1);
        var o = Goal.AddComponent<Objectif>();
        // No goal sound is assigned. The climbing test expects the voice to have no clip on the
        // first frame of a walk.
        o.audioTumko = Voice;
        var send = Goal.AddComponent<SendMessage>();
        send.gameState = GameMode.States.Preparation;
        send.target = Character;
        // The method is found by this text, so it must match the method name on the character
        // exactly.
        send.toCall = "WakeMeUp";
        Host.Step();
        return Goal;
    }

    /// <summary>
    /// Goes through the screen position and the host's tap, so the touch passes through the
    /// dispatcher and its state checks. MakeGoal must have been called, or Goal is null here.
    /// </summary>
    public void TapGoal()
    {
        var s = Camera.WorldToScreenPoint(Goal!.Transform.Position);
        Host.Tap(new Vector2(s.X, s.Y));
    }

    public void Dispose() => Host.Dispose();
}
