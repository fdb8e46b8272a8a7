/*
 * Pins the text of the developer log lines in both directions, writing and reading. Each Case
 * holds what a line type's Format produced, the literal text expected, the value that text must
 * read back as, and the parser to read it with. Line builds a case and takes its parser from
 * Reader, which turns a type's TryParse into a delegate that gives null on refusal. One theory
 * takes each case through writing, reading and writing again; the other hands almost-right texts
 * to one reader each and expects null.
 */
using System.Numerics;
using Blockwalk.Game.Core;
using Blockwalk.Game.Lines;
using Blockwalk.Game.Scenes;
using Blockwalk.Game.Solver;
using LangImporter;

namespace Blockwalk.Game.Tests.Lines;

/// <summary>
/// The developer lines the window tests drive the game by: each is written in exactly the text a reader of the log
/// knows, and read back it gives what it was written from, and writes the same text again.
/// </summary>
public class DeveloperLinesTests
{
    /// <summary>A line the game writes, the text it must be, and what a reader takes from that text.</summary>
    public sealed record Case(string Written, string Text, object Read, Func<string, object?> Parse)
    {
        /// <summary>
        /// Replaces the text a record generates, which would list all four members, the delegate
        /// included, so that a case is shown simply as its log line.
        /// </summary>
        public override string ToString() => Text;
    }

    /// <summary>
    /// Returning object lets parsers of different line types share one table. TryParse is called on
    /// the type parameter itself, so each line type has to supply it as a static member through the
    /// interface. A refused line becomes null, which the round trip fails on and the near misses
    /// require.
    /// </summary>
    private static Func<string, object?> Reader<T>() where T : class, IDeveloperLine<T> => l => T.TryParse(l, out var v) ? v : null;

    /// <summary>
    /// T is inferred from the expected value, so a case is read by the parser of that value's own
    /// type: passing a new WalkLine(5, "Walk_Up") selects Reader&lt;WalkLine&gt;. The written text
    /// arrives as a finished string, since the Format methods take different arguments.
    /// </summary>
    private static Case Line<T>(string written, string text, T read) where T : class, IDeveloperLine<T> => new(written, text, read, Reader<T>());

    /// <summary>
    /// Width comes first, so this is written as 1280x720. One case uses 1000x700 instead, which
    /// shows that the size comes from the argument and is not fixed in the text.
    /// </summary>
    private static readonly PictureSize Hd = new(1280, 720);

    /// <summary>
    /// Points read back are whole pixels, although many Format calls take fractions: 639.6,560.2 is
    /// written and read as 640,560. A half goes up, as 690.5 becomes 691; rounding to the nearest
    /// even number would give 690 and break that case.
    /// </summary>
    private static PicturePoint At(int x, int y) => new(x, y);

    /// <summary>
    /// Besides one plain case for a line type, rows cover the optional parts: a missing goal is
    /// left out of the "Level ready:" line but written as "none" in the line that names its level,
    /// and no cell or no picked piece has wording of its own. They also cover an empty list of
    /// shown places, the key -1 and a negative coordinate. Steps keep up to two decimals, so
    /// 73.142857 becomes 73.14 while 73.5 and 73 get no padding. A changed wording in a Format
    /// method must be matched here and in its parser.
    /// </summary>
    public static TheoryData<Case> Lines => new()
    {
        Line(ButtonLine.Format(ScreenNames.ProfileScreen, "play", 639.6f, 560.2f, Hd),
            "Profile screen: button play at 640,560 of 1280x720", new ButtonLine("Profile screen", "play", At(640, 560), Hd)),
        // A screen's name with an apostrophe, a button's with a space.
        Line(ButtonLine.Format(ScreenNames.GrownUpsCorner, "language Japanese", 980.4f, 301.7f, new PictureSize(1000, 700)),
            "Grown-ups' corner: button language Japanese at 980,302 of 1000x700", new ButtonLine("Grown-ups' corner", "language Japanese", At(980, 302), new(1000, 700))),
        Line(ScreenLine.Format(ScreenNames.WorkshopEditor, ready: true), "Workshop editor ready", new ScreenLine("Workshop editor", true)),
        Line(ScreenLine.Format(ScreenNames.QuitPanel, ready: false), "Quit panel closed", new ScreenLine("Quit panel", false)),
        Line(LevelStateLine.Format(GameMode.States.FinishAnimation), "Level state: FinishAnimation", new LevelStateLine(GameMode.States.FinishAnimation)),
        Line(WalkLine.Format(5, "Walk_Up"), "Level walk: point 5 Walk_Up", new WalkLine(5, "Walk_Up")),
        Line(WalkLine.Format(12, WalkLine.End), "Level walk: point 12 end", new WalkLine(12, "end")),
        Line(LevelReadyLine.Format(new(400.2f, 180), new(911, 472.4f), new Vector2(911, 326), new[] { (new Vector2(560, 620), new Vector2(560, 640)), (new Vector2(700, 620), new Vector2(690.5f, 630)) }, Hd),
            "Level ready: cell 0,0 at 400,180 cell 7,4 at 911,472 goal at 911,326 pieces 560,620/560,640 700,620/691,630 of 1280x720",
            new LevelReadyLine(At(400, 180), At(911, 472), At(911, 326), new[] { (At(560, 620), At(560, 640)), (At(700, 620), At(691, 630)) }, Hd)),
        Line(LevelReadyLine.Format(new(400, 180), new(911, 472), null, new[] { (new Vector2(560, 620), new Vector2(560, 620)) }, Hd),
            "Level ready: cell 0,0 at 400,180 cell 7,4 at 911,472 pieces 560,620/560,620 of 1280x720",
            new LevelReadyLine(At(400, 180), At(911, 472), null, new[] { (At(560, 620), At(560, 620)) }, Hd)),
        Line(PieceStatusLine.Format(0, PuzzlePieceDrag.Estatut.ClickingFromGarbage), "Piece 0: ClickingFromGarbage", new PieceStatusLine(0, PuzzlePieceDrag.Estatut.ClickingFromGarbage)),
        Line(PieceCellLine.Format(1, (3, 4)), "Piece 1 over cell 3,4", new PieceCellLine(1, (3, 4))),
        Line(PieceCellLine.Format(0, null), "Piece 0 over no cell", new PieceCellLine(0, null)),
        Line(PiecePickLine.Format(2), "Piece 2 picked", new PiecePickLine(2)),
        Line(PiecePickLine.Format(null), "No piece picked", new PiecePickLine(null)),
        Line(ShownLine.Format(ScreenNames.PromotionPanel, new[] { (-1, 640f, 246.4f), (0, 320.2f, 500f), (2, 960f, 500f) }, Hd),
            "Promotion panel shown: -1 at 640,246; 0 at 320,500; 2 at 960,500; of 1280x720",
            new ShownLine("Promotion panel", new Dictionary<int, PicturePoint> { [-1] = At(640, 246), [0] = At(320, 500), [2] = At(960, 500) }, Hd)),
        Line(ShownLine.Format(ScreenNames.CornerGate, Array.Empty<(int, float, float)>(), Hd), "Corner gate shown: of 1280x720",
            new ShownLine("Corner gate", new Dictionary<int, PicturePoint>(), Hd)),
        Line(LevelOpenedLine.Format("Mountain_4_Easy", new Vector2(560, 620), new Vector2(911, 326), new(400, 180), new(73.142857f, 73.5f), Hd),
            "Level Mountain_4_Easy ready: piece 560,620 goal 911,326 cell 400,180 step 73.14,73.5 of 1280x720",
            new LevelOpenedLine("Mountain_4_Easy", At(560, 620), At(911, 326), At(400, 180), new(73.14f, 73.5f), Hd)),
        Line(LevelOpenedLine.Format("level-01", null, null, new(400, 180), new(73, 73), Hd),
            "Level level-01 ready: piece none goal none cell 400,180 step 73,73 of 1280x720",
            new LevelOpenedLine("level-01", null, null, At(400, 180), new(73, 73), Hd)),
        Line(PlaygroundReadyLine.Format(new(560, 620), new(838, 253), new(838, 472), Hd),
            "Playground ready: grip 560,620 target 838,253 landing 838,472 of 1280x720", new PlaygroundReadyLine(At(560, 620), At(838, 253), At(838, 472), Hd)),
        Line(PlaygroundRestLine.Format("Blockx1(Clone)", 6, 4), "Playground: Blockx1(Clone) rests on cell 6,4", new PlaygroundRestLine("Blockx1(Clone)", 6, 4)),
        Line(EditorPlaceLine.Grid(new(310, 140), new(82.25f, 82), Hd), "Workshop editor: cell 0,0 at 310,140 step 82.25,82 of 1280x720",
            new EditorPlaceLine(EditorPlaceLine.Places.Grid, null, At(310, 140), new(82.25f, 82), Hd)),
        Line(EditorPlaceLine.Palette(new EditorItem(EditorKind.Piece, "Blockx1", 3), new(1100, 200), Hd), "Workshop editor: palette Blockx1/3 at 1100,200 of 1280x720",
            new EditorPlaceLine(EditorPlaceLine.Places.Palette, "Blockx1/3", At(1100, 200), Vector2.Zero, Hd)),
        Line(EditorPlaceLine.Strip(new(640, 600), Hd), "Workshop editor: strip at 640,600 of 1280x720",
            new EditorPlaceLine(EditorPlaceLine.Places.Strip, null, At(640, 600), Vector2.Zero, Hd)),
        Line(HintShownLine.Format(new Blockwalk.Game.Solver.Hint(Blockwalk.Game.Solver.HintKind.Place, 0, 3, 1), At(560, 620), At(420, 300), Hd),
            "Hint shown: Place 0 at (3, 1), hand from 560,620 to 420,300 of 1280x720",
            new HintShownLine(Blockwalk.Game.Solver.HintKind.Place, 0, 3, 1, At(560, 620), At(420, 300), Hd)),
        Line(HintShownLine.Format(new Blockwalk.Game.Solver.Hint(Blockwalk.Game.Solver.HintKind.TakeBack, 1, 0, 4), At(-3, 5), At(600, 640), Hd),
            "Hint shown: TakeBack 1 at (0, 4), hand from -3,5 to 600,640 of 1280x720",
            new HintShownLine(Blockwalk.Game.Solver.HintKind.TakeBack, 1, 0, 4, At(-3, 5), At(600, 640), Hd)),
        Line(BadgePlaceLine.Format(new(1010.4f, 600), 64.2f, Hd), "Workshop editor: badge at 1010,600 size 64 of 1280x720", new BadgePlaceLine(At(1010, 600), 64, Hd)),
        Line(BadgeLine.Format(new BadgeAnswer(BadgeVerdict.Winnable, 2, null, true), 12), "Workshop editor: badge winnable with 2 after 12 frames",
            new BadgeLine(BadgeVerdict.Winnable, 2, 12)),
        Line(BadgeLine.Format(new BadgeAnswer(BadgeVerdict.WonWithNoPiece, 0, null, true), 3), "Workshop editor: badge won-with-no-piece after 3 frames",
            new BadgeLine(BadgeVerdict.WonWithNoPiece, 0, 3)),
        Line(BadgeLine.Format(new BadgeAnswer(BadgeVerdict.NotYet, 0, null, false), 0), "Workshop editor: badge not-yet after 0 frames", new BadgeLine(BadgeVerdict.NotYet, 0, 0)),
        Line(EditorLine.Holding(new EditorItem(EditorKind.Ground)), "Editor: holding ground", new EditorLine("holding ground")),
        Line(EditorLine.Chose(new EditorItem(EditorKind.Piece, "Blockx2", 3)), "Editor: chose Blockx2/3", new EditorLine("chose Blockx2/3")),
        Line(EditorLine.PutInStrip(new EditorItem(EditorKind.Piece, "Blockx1", 3)), "Editor: put Blockx1/3 in the strip", new EditorLine("put Blockx1/3 in the strip")),
        Line(EditorLine.PutAt(new EditorItem(EditorKind.Start), 0, 3), "Editor: put start at (0, 3)", new EditorLine("put start at (0, 3)")),
        Line(EditorLine.TookAway(new EditorItem(EditorKind.Ground), 3, 4), "Editor: took away ground at (3, 4)", new EditorLine("took away ground at (3, 4)")),
        Line(EditorLine.Moved(new EditorItem(EditorKind.Goal), (7, 2), (6, 1)), "Editor: moved goal from (7, 2) to (6, 1)", new EditorLine("moved goal from (7, 2) to (6, 1)")),
        Line(EditorLine.TookFromStrip(1), "Editor: took piece 1 out of the strip", new EditorLine("took piece 1 out of the strip")),
        Line(GlideLine.Format(1), "World menu: glided to world 1", new GlideLine(1)),
        Line(PromotionButtonLine.Format(1180.3f, 79.8f, Hd), "Promotion button shown at 1180,80 of 1280x720", new PromotionButtonLine(At(1180, 80), Hd)),
        Line(ParentalGateLine.Format(12, "x", 3, new[] { 7, 36, 41 }), "Parental gate asks 12 x 3 ? (answers 7, 36, 41)", new ParentalGateLine(12, "x", 3, new[] { 7, 36, 41 })),
        Line(ParentalGateLine.Format(15, "-", 9, new[] { 6 }), "Parental gate asks 15 - 9 ? (answers 6)", new ParentalGateLine(15, "-", 9, new[] { 6 })),
        Line(PromotionPageLine.Format("http://127.0.0.1:8765/store/apple"), "Promotion page opened: http://127.0.0.1:8765/store/apple", new PromotionPageLine("http://127.0.0.1:8765/store/apple")),
        Line(TextsLine.Format(Lang.Japanese), "Texts in Japanese", new TextsLine("Japanese")),
    };

    /// <summary>
    /// The steps build on each other: the exact text is settled first, then that text is parsed,
    /// then the parsed value is written again. A parser and a writer that drifted together would
    /// still agree with each other, but not with the literal text.
    /// </summary>
    [Theory]
    [MemberData(nameof(Lines))]
    public void A_line_is_written_in_its_text_and_reads_back_as_what_it_was_written_from(Case line)
    {
        Assert.Equal(line.Text, line.Written);
        var read = line.Parse(line.Text);
        // Compares by the line type's own equality. A parsed line holds a new array or dictionary,
        // so types with such members, as LevelReadyLine and ShownLine, must compare contents and
        // not references. A refused text gives null and fails here, as the expected value is not
        // null.
        Assert.Equal(line.Read, read);
        // Rounding may lose digits only once. A step of 73.142857 is written as 73.14, read as
        // 73.14 and must be written as 73.14 again.
        Assert.Equal(line.Text, read!.ToString());
    }

    /// <summary>
    /// Each row breaks one rule of the reader beside it. The whole line must match, so a prefix
    /// such as "[error]" or a tail such as "and more" is refused. A state must be an exact name:
    /// the usual enum parsing would also take the number 3 or a trailing space. Points need both
    /// coordinates, so "7,8/9" fails, and a number may be shown only once, so a second 0 fails. A
    /// badge line has a piece count with winnable and none with not-yet. "Level ready:" must not
    /// pass for a level's name followed by "ready:".
    /// </summary>
    public static TheoryData<string, Func<string, object?>> NearMisses => new()
    {
        // A reader that took these would click where nothing is, or wait on the wrong moment.
        { "Parental gate: wrong answer, closed", Reader<ScreenLine>() },
        { "Level state: 3", Reader<LevelStateLine>() },
        { "Level state: Gravity ", Reader<LevelStateLine>() },
        { "[error] Level walk: point 2 Walk", Reader<WalkLine>() },
        { "Profile screen: button play at 640,560 of 1280x720 and more", Reader<ButtonLine>() },
        { "Level ready: cell 0,0 at 1,2 cell 7,4 at 3,4 goal at 5,6 pieces 7,8/9 of 1280x720", Reader<LevelReadyLine>() },
        { "Level ready: cell 0,0 at 400,180 cell 7,4 at 911,472 goal at 911,326 pieces 560,620/560,620 of 1280x720", Reader<LevelOpenedLine>() },
        { "Piece 0: Flying", Reader<PieceStatusLine>() },
        { "Promotion panel shown: 0 at 1,2; 0 at 3,4; of 1280x720", Reader<ShownLine>() },
        { "Parental gate asks 12 / 3 ? (answers 4, 5)", Reader<ParentalGateLine>() },
        { "Texts in the card changed", Reader<TextsLine>() },
        { "Workshop editor: badge not-yet with 2 after 3 frames", Reader<BadgeLine>() },
        { "Workshop editor: badge winnable after 3 frames", Reader<BadgeLine>() },
    };

    /// <summary>
    /// A refusal has to come back as null: a reader that throws on bad numbers or repeated keys
    /// fails this test too. Each text is tried only against the reader in its row, so a well-formed
    /// line of another type belongs here as well, such as a "Level ready:" line given to the
    /// LevelOpenedLine reader.
    /// </summary>
    [Theory]
    [MemberData(nameof(NearMisses))]
    public void A_line_of_another_kind_or_a_broken_one_is_not_read(string line, Func<string, object?> parse) => Assert.Null(parse(line));
}
