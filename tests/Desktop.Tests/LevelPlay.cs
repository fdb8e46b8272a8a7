using Blockwalk.Engine;
using Blockwalk.Game.Core;
using Blockwalk.Game.Lines;

namespace Blockwalk.Desktop.Tests;

/// <summary>
/// Playing a level in the real window as a child would: where the game said its cells, goal and first piece
/// are, the piece carried with the mouse, and a look at the colours of a box of a screenshot.
/// </summary>
public static class LevelPlay
{
    /// <summary>A level's line of places that a level of one piece with a goal writes once its piece rests in the strip: what these tests play.</summary>
    public static bool Playable(LevelReadyLine level) => level.Goal is not null && level.Pieces.Count == 1;

    public static Color At(Texture2D shot, int x, int yFromTop) => shot.GetPixel(x, shot.Height - 1 - yFromTop);

    /// <summary>How many pixels, sampled every second one, of a box of the display pass <paramref name="what"/>.</summary>
    public static int Count(Texture2D shot, Func<Color, bool> what, int x0, int y0, int x1, int y1)
    {
        int n = 0;
        for (int y = Math.Max(0, y0); y < Math.Min(shot.Height, y1); y += 2)
            for (int x = Math.Max(0, x0); x < Math.Min(shot.Width, x1); x += 2)
                if (what(At(shot, x, y))) n++;
        return n;
    }

    public static bool Fur(Color c) => c.r > 0.88f && c.g > 0.45f && c.g < 0.66f && c.b > 0.22f && c.b < 0.45f;

    /// <summary>How many sampled pixels of a box of the display have the bear's orange fur.</summary>
    public static int FurIn(Texture2D shot, int x0, int y0, int x1, int y1) => Count(shot, Fur, x0, y0, x1, y1);

    /// <summary>The display places of a level the game announced: cells, goal, the first piece's grip and anchor.</summary>
    public sealed class Places
    {
        private readonly GameProcess game;
        private readonly float pw, ph, cx0, cy0, step;

        public Places(GameProcess game, LevelReadyLine ready)
        {
            this.game = game;
            pw = ready.Picture.Width;
            ph = ready.Picture.Height;
            cx0 = ready.Cell00.X;
            cy0 = ready.Cell00.Y;
            step = ready.Step;
            Goal = game.ToDisplay(ready.Goal!.Value, ready.Picture);
            Grip = game.ToDisplay(ready.Pieces[0].Grip, ready.Picture);
            Anchor = game.ToDisplay(ready.Pieces[0].Anchor, ready.Picture);
            Half = (int)(step / 2);
        }

        public (int X, int Y) Goal { get; }
        public (int X, int Y) Grip { get; }
        public (int X, int Y) Anchor { get; }
        public int Half { get; }

        private (int X, int Y) D(float x, float y) => game.ToDisplay(x, y, pw, ph);

        public (int X, int Y) Cell(float c, float l) => D(cx0 + c * step, cy0 + l * step);
    }

    /// <summary>The places of the last level the game announced.</summary>
    public static Places LastLevel(GameProcess game) => new(game, game.Said<LevelReadyLine>().Last(Playable));

    /// <summary>How many levels the game has announced as ready so far.</summary>
    public static int LevelsReady(GameProcess game) => game.Count<LevelReadyLine>(Playable);

    /// <summary>Carries the first piece by the point the game gave, so that its anchor comes over cell (<paramref name="column"/>, <paramref name="line"/>), and lets go.</summary>
    public static void Drag(GameProcess game, Places place, int column, int line, string? heldShot = null)
    {
        var grip = place.Grip;
        var cell = place.Cell(column, line);
        var to = (X: cell.X + grip.X - place.Anchor.X, Y: cell.Y + grip.Y - place.Anchor.Y);
        game.DragFirstPiece(grip, to, column, line, heldShot is null ? null : () =>
        {
            // The frame that drew it there on its way to the display.
            Thread.Sleep(200);
            X.Screenshot(heldShot);
        });
        game.WaitFor(new LevelStateLine(GameMode.States.Gravity));
    }

    /// <summary>Waits for the gravity check after the last drop to end (the level back in its preparation).</summary>
    public static void WaitForGravityCheck(GameProcess game) =>
        game.WaitUntil(() => game.Said<LevelStateLine>().Reverse().TakeWhile(l => l.State != GameMode.States.Gravity).Any(l => l.State == GameMode.States.Preparation),
            "the end of the gravity check");

    /// <summary>Whether a gravity check has ended since line <paramref name="from"/> of the log: a preparation after its first gravity state.</summary>
    public static bool GravityCheckEnded(GameProcess game, int from = 0) =>
        game.Said<LevelStateLine>(from).SkipWhile(l => l.State != GameMode.States.Gravity).Any(l => l.State == GameMode.States.Preparation);

    /// <summary>The last place a screen announced for one of its buttons.</summary>
    public static (int X, int Y) Button(GameProcess game, string screen, string button)
    {
        bool Named(ButtonLine l) => l.Screen == screen && l.Button == button;
        game.WaitUntil(() => game.Said<ButtonLine>().Any(Named), screen + "'s " + button + " button");
        var said = game.Said<ButtonLine>().Last(Named);
        return game.ToDisplay(said.At, said.Picture);
    }

    /// <summary>
    /// Where the first meadow level wants its block: the one column of the walk's line with no ground under it
    /// (a piece dropped on the walk's line falls into it). Also the second level's start cell.
    /// </summary>
    public static (int Column, int Line, (int X, int Y) NextStart) GapOfFirstLevel()
    {
        static LevelData Read(string name) =>
            LevelData.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Resources", "Levels", name + ".xml")), name)
            ?? throw new InvalidOperationException(name + " cannot be read");
        var first = Read("Meadow_1");
        var inventory = first.inventory ?? Array.Empty<PuzzlePiece>();
        Xunit.Assert.True(inventory.Length == 1 && inventory[0].gameObjectName == "Blockx1", "Meadow_1 is no longer a one-block level: this test needs a new plan");
        int line = (int)first.positionCharacter.y;
        var ground = (first.blocks ?? Array.Empty<SimplePiece>())
            .Where(b => (int)b.position.y == line + 1).Select(b => (int)b.position.x).ToHashSet();
        var gaps = Enumerable.Range((int)first.positionCharacter.x, (int)first.positionEnd.x - (int)first.positionCharacter.x + 1)
            .Where(c => !ground.Contains(c)).ToList();
        Xunit.Assert.True(gaps.Count == 1, "Meadow_1 is no longer a one-gap level: this test needs a new plan");
        var second = Read("Meadow_2");
        return (gaps[0], line, ((int)second.positionCharacter.x, (int)second.positionCharacter.y));
    }
}
