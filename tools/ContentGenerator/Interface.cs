/*
 * Draws the interface pictures from code with the helpers of Ink. DrawAll passes a drawing method
 * and a size for each picture to Png.Draw, while DrawDesktopIcons renders Icon at several sizes
 * into a folder of its own. Button and Badge paint a coloured ground and then call a glyph method,
 * which works in the same 192-unit grid whatever the final pixel size is. Within a drawing, later
 * shapes cover earlier ones, so the order of the calls is part of the picture. FontPath has to be
 * set before DrawAll, because Title loads its font from it.
 */
using SkiaSharp;
using static Blockwalk.ContentGenerator.Ink;

namespace Blockwalk.ContentGenerator;

/// <summary>Menu and in-level interface pictures: title, round icon buttons, padlock, markers, panels and the icon.</summary>
internal static class Interface
{
    /// <summary>
    /// The side of the grid the button glyphs are drawn on, as well as the default picture size.
    /// The glyphs hold plain numbers made for 192, such as the centre at 96, so changing this value
    /// alone would put them off centre.
    /// </summary>
    public const int Btn = 192;
    /// <summary>
    /// Some glyphs use these colours again to look cut through: the Delete bin's slats are Warn and
    /// the door of the house is Nav, the same as the discs behind them.
    /// </summary>
    static readonly SKColor Go = Hex(0x5ACB5A), Nav = Hex(0x4FA8F5), Warn = Hex(0xFF5E6C), Tool = Hex(0xFFB43C), Soft = Hex(0xB58CFF), Slate = Hex(0x8E9DB5);

    public static string FontPath = "";

    public static void DrawAll()
    {
        Png.Draw("Interface", "title", "UI/Title.png", 1400, 460, Title);
        // This button is 230 pixels wide while its glyph stays on the 192 grid, so Button enlarges
        // the drawing by 230 / 192, about 1.2.
        Button("Play", Go, Play, 230);
        Button("Next", Go, c => Arrow(c, false));
        Button("Add", Go, Plus);
        Button("Edit", Tool, Pencil);
        Button("Delete", Warn, Bin);
        Button("Colour", Soft, Palette);
        Button("Easy", Go, c => Stars(c, 1));
        Button("Hard", Warn, c => Stars(c, 3));
        Button("NextPage", Tool, NextPage);
        Button("Replay", Go, Replay);
        Button("Back", Nav, c => Arrow(c, true));
        Button("PrevWorld", Nav, c => Chevron(c, true));
        Button("NextWorld", Nav, c => Chevron(c, false));
        Button("LeaveLevel", Nav, House);
        Button("Yes", Go, Tick);
        Button("No", Warn, Cross);
        Button("Workshop", Tool, Hammer);
        // The grown-ups' corner: the gear that opens it (quiet colours, not a child's first pick) and its rows.
        Button("Settings", Slate, Gear);
        Button("Language", Go, Globe);
        Button("Music", Soft, Note);
        Button("Sounds", Tool, Speaker);
        Button("Fullscreen", Nav, Corners);
        // Uses the same arrow as the Replay button, so the red disc is what tells the two apart.
        Button("Reset", Warn, Replay);
        Button("Hint", Nav, Bulb);
        Png.Draw("Interface", "hint hand", "UI/HintHand.png", 256, 256, HintHand);
        // The workshop editor's badge: can the level be won, not yet, or is it won with no piece at all.
        Png.Draw("Interface", "badge winnable", "UI/Badge_Winnable.png", 128, 128, c => Badge(c, Go, Tick));
        Png.Draw("Interface", "badge not yet", "UI/Badge_NotYet.png", 128, 128, c => Badge(c, Slate, DashedTick));
        Png.Draw("Interface", "badge won with no piece", "UI/Badge_WonWithNoPiece.png", 128, 128, c => Badge(c, Warn, NoEntry));
        Png.Draw("Interface", "padlock", "UI/Padlock.png", 128, 128, Padlock);
        Png.Draw("Interface", "easy marker", "UI/Marker_Easy.png", 96, 96, c => Marker(c, Go, 1));
        Png.Draw("Interface", "hard marker", "UI/Marker_Hard.png", 96, 96, c => Marker(c, Warn, 3));
        Png.Draw("Interface", "profile button", "UI/ProfileButton.png", 512, 160, ProfileButton);
        Png.Draw("Interface", "parental gate panel", "UI/GatePanel.png", 900, 560, GatePanel);
        Png.Draw("Interface", "menu card", "UI/Card.png", 900, 600, Card);
        Png.Draw("Interface", "gate answer", "UI/GateAnswer.png", 180, 180, c => { using var d = RoundRect(10, 10, 170, 170, 40); Blob(c, d, Hex(0xFFF6E3), 9); });
        // A language's button in the grown-ups' corner: a long rounded key, white enough to take a tint.
        Png.Draw("Interface", "pill", "UI/Pill.png", 360, 104, c => { using var d = RoundRect(8, 8, 352, 96, 44); Blob(c, d, Hex(0xFFFBF2), 8); });
        Png.Draw("Interface", "promotion frame", "UI/PromoFrame.png", 1200, 700, PromoFrame);
        Png.Draw("Interface", "block wheel", "UI/Wheel.png", 768, 768, Wheel);
        for (int i = 0; i < Pieces.Colours.Length; i++)
        {
            // The colour is copied into a local of this turn, so the drawing lambda holds its own
            // value and does not depend on the loop variable, which goes on changing.
            var col = Pieces.Colours[i].Col;
            Png.Draw("Interface", "wheel block " + Pieces.Colours[i].Name, "UI/WheelBlock_" + Pieces.Colours[i].Name + ".png", 160, 160, c => { c.Scale(160f / Pieces.Size); Pieces.Block(c, col); });
        }
        Png.Draw("Interface", "grid line", "UI/GridLine.png", 16, 256, GridLine);
        Png.Draw("Interface", "icon", "UI/icon.png", 256, 256, Icon);
    }

    /// <summary>
    /// The program's icon for desktop menus and the release archives, drawn at each size it is shown at (a vector
    /// drawing stays crisp at 16 and at 512, where a scaled picture would blur). Written under
    /// <paramref name="folder"/> as "N.png", outside the game's resources: the game itself never shows them.
    /// </summary>
    public static void DrawDesktopIcons(string folder)
    {
        Directory.CreateDirectory(folder);
        // Removes every PNG directly in the folder, so that a size dropped from the list leaves no
        // old file behind. The folder must therefore hold no other PNG that is still wanted.
        foreach (var stale in Directory.GetFiles(folder, "*.png")) File.Delete(stale);
        foreach (int size in DesktopIconSizes)
        {
            using var surface = SKSurface.Create(new SKImageInfo(size, size, SKColorType.Rgba8888, SKAlphaType.Premul));
            var c = surface.Canvas;
            c.Clear(SKColors.Transparent);
            // Icon is drawn on a 256 grid, so size 16 is scaled by 0.0625 and size 512 by 2.
            c.Scale(size / 256f);
            Icon(c);
            c.Flush();
            using var img = surface.Snapshot();
            Png.Save(img, Path.Combine(folder, size + ".png"));
        }
    }

    /// <summary>The sizes desktop menus and the macOS icon file ask for.</summary>
    public static readonly int[] DesktopIconSizes = { 16, 22, 24, 32, 48, 64, 128, 256, 512, 1024 };

    static void Button(string name, SKColor col, Action<SKCanvas> glyph, int size = Btn)
    {
        Png.Draw("Interface", "button " + name, "UI/Button_" + name + ".png", size, size, c =>
        {
            // The scale comes first, so the shadow, the disc and the glyph share the 192 grid. The
            // shadow's centre is 8 units below the disc's and its radius is 2 larger, which leaves
            // a soft edge showing at the bottom.
            c.Scale(size / (float)Btn);
            using var shadow = FillPaint(new SKColor(0x3A, 0x2B, 0x3C, 60));
            c.DrawCircle(96, 102, 84, shadow);
            using var d = Circle(96, 94, 82);
            Blob(c, d, col, 9);
            glyph(c);
        });
    }

    /// <summary>White glyph with the dark outline, like every picture of the game.</summary>
    static void Glyph(SKCanvas c, SKPath p, float w = 8) => Shape(c, p, SKColors.White, w);

    /// <summary>
    /// The corners average to about x = 95, close to the disc's centre. Centring the triangle by
    /// its left and right edges would make it look pushed to the left.
    /// </summary>
    static void Play(SKCanvas c) { using var p = RoundPoly(10, 74, 54, 136, 94, 74, 134); Glyph(c, p); }

    static void Arrow(SKCanvas c, bool left)
    {
        c.Save();
        // Together these two calls turn x into 192 - x, so the tip at 148 lands at 44. One set of
        // points thus serves both directions.
        if (left) { c.Translate(192, 0); c.Scale(-1, 1); }
        using var p = RoundPoly(6, 46, 80, 100, 80, 100, 54, 148, 94, 100, 134, 100, 108, 46, 108);
        Glyph(c, p);
        c.Restore();
    }

    static void Chevron(SKCanvas c, bool left)
    {
        c.Save();
        if (left) { c.Translate(192, 0); c.Scale(-1, 1); }
        // The same open path is stroked twice, wide and dark, then narrower and white. That leaves
        // a rim of (40 - 24) / 2 = 8 on each side. Tick, Cross, Replay and Corners get their
        // outlines in the same way.
        using var o = StrokePaint(Outline, 40);
        using var w = StrokePaint(SKColors.White, 24);
        using var p = new SKPath();
        p.MoveTo(78, 52); p.LineTo(118, 94); p.LineTo(78, 136);
        c.DrawPath(p, o); c.DrawPath(p, w);
        c.Restore();
    }

    static void Tick(SKCanvas c)
    {
        using var o = StrokePaint(Outline, 44);
        using var w = StrokePaint(SKColors.White, 26);
        using var p = new SKPath();
        p.MoveTo(56, 98); p.LineTo(84, 126); p.LineTo(138, 64);
        c.DrawPath(p, o); c.DrawPath(p, w);
    }

    /// <summary>
    /// A rosette drawn on the buttons' 192 grid, then shrunk to its own size: its scalloped edge tells it from
    /// the round buttons, so a child does not take the tick for the save button beside it.
    /// </summary>
    static void Badge(SKCanvas c, SKColor col, Action<SKCanvas> glyph)
    {
        // Shrinks the 192 grid to the 128-pixel badge, so Tick can be used here unchanged.
        c.Scale(128f / Btn);
        // Fourteen points with radii 90 and 76 give a shallow wavy edge, and Star rounds the tips
        // by 0.12 * 90, about 11 units.
        using var d = Star(96, 96, 90, 76, 14);
        Blob(c, d, col, 10);
        glyph(c);
    }

    // The tick still to come: its place drawn in short strokes, so "not yet" reads as the tick's shadow.
    static void DashedTick(SKCanvas c)
    {
        using var o = StrokePaint(Outline, 30);
        // Both paints use the same dashes, which keeps the light strokes in the middle of the dark
        // ones. Round caps add the stroke width to each dash: the dark ones become 14 + 30 = 44
        // long and run together over the period of 34, while the light ones are 14 + 16 = 30 and
        // stay 4 apart.
        o.PathEffect = SKPathEffect.CreateDash(new[] { 14f, 20f }, 0);
        using var w = StrokePaint(Hex(0xE4E8EF), 16);
        w.PathEffect = SKPathEffect.CreateDash(new[] { 14f, 20f }, 0);
        using var p = new SKPath();
        p.MoveTo(56, 98); p.LineTo(84, 126); p.LineTo(138, 64);
        c.DrawPath(p, o); c.DrawPath(p, w);
    }

    // The road sign for "no way": a white bar across a red disc.
    static void NoEntry(SKCanvas c)
    {
        // Draws just the bar. The red disc is the ground that Badge has already painted.
        using var bar = RoundRect(46, 80, 146, 112, 10);
        Glyph(c, bar, 8);
    }

    static void Cross(SKCanvas c)
    {
        using var o = StrokePaint(Outline, 44);
        using var w = StrokePaint(SKColors.White, 26);
        using var p = new SKPath();
        // Both bars are in one path, so the dark stroke of both lies under the white of both.
        // Drawn one after the other, the second bar's outline would cut across the first.
        p.MoveTo(64, 62); p.LineTo(128, 126); p.MoveTo(128, 62); p.LineTo(64, 126);
        c.DrawPath(p, o); c.DrawPath(p, w);
    }

    static void Plus(SKCanvas c)
    {
        // Twelve corners with arms 28 wide, spanning 92 units both ways around (96, 94), the
        // centre of the button's disc.
        using var p = RoundPoly(6, 82, 48, 110, 48, 110, 80, 142, 80, 142, 108, 110, 108, 110, 140, 82, 140, 82, 108, 50, 108, 50, 80, 82, 80);
        Glyph(c, p);
    }

    static void Pencil(SKCanvas c)
    {
        c.Save();
        // The pencil is laid out upright with its tip down and then turned clockwise about the
        // disc's centre, so the tip ends at the lower left. The rubber is drawn last to cover the
        // top edge of the body.
        c.RotateDegrees(45, 96, 94);
        using var body = RoundRect(80, 36, 112, 128, 6);
        Shape(c, body, Hex(0xFFE08A), 7);
        using var tip = RoundPoly(3, 80, 128, 112, 128, 96, 158);
        Shape(c, tip, Hex(0xFFF1DC), 7);
        using var rub = RoundRect(80, 28, 112, 50, 8);
        Shape(c, rub, Hex(0xFF9DB0), 7);
        c.Restore();
    }

    static void Bin(SKCanvas c)
    {
        using var lid = RoundRect(52, 52, 140, 68, 6);
        using var knob = RoundRect(80, 40, 112, 56, 6);
        using var can = RoundPoly(8, 60, 70, 132, 70, 124, 146, 68, 146);
        // The lid comes last, because it has to cover the lower edge of the knob and the rim of
        // the can.
        Glyph(c, knob, 7);
        Glyph(c, can);
        Glyph(c, lid, 7);
        using var l = StrokePaint(Warn, 7);
        c.DrawLine(82, 86, 84, 130, l); c.DrawLine(110, 86, 108, 130, l);
    }

    static void Palette(SKCanvas c)
    {
        using var p = Oval(42, 52, 150, 138);
        using var hole = Circle(118, 116, 12);
        // The thumb hole is really cut out, so the button's colour shows through it and Glyph
        // outlines its edge as well. Painting a disc there would need the button's colour.
        using var pal = p.Op(hole, SKPathOp.Difference)!;
        Glyph(c, pal);
        var cols = new[] { Hex(0xFF5E6C), Hex(0xFFC83D), Hex(0x5ACB5A), Hex(0x4FA8F5) };
        var pos = new[] { (70f, 84f), (96f, 70f), (124f, 80f), (70f, 112f) };
        // The colours and the positions are matched by index, so the two arrays and the count of 4
        // have to change together.
        for (int i = 0; i < 4; i++) using (var d = Circle(pos[i].Item1, pos[i].Item2, 11)) Shape(c, d, cols[i], 5);
    }

    static void Stars(SKCanvas c, int n)
    {
        // One star is drawn large. For other values of n the three-star picture follows, where the
        // middle star is drawn last because it overlaps the two beside it.
        if (n == 1) { using var s = Star(96, 98, 48, 22); Shape(c, s, Hex(0xFFE066), 8); return; }
        using (var a = Star(56, 110, 28, 13)) Shape(c, a, Hex(0xFFE066), 6);
        using (var b = Star(136, 110, 28, 13)) Shape(c, b, Hex(0xFFE066), 6);
        using (var d = Star(96, 76, 34, 16)) Shape(c, d, Hex(0xFFE066), 7);
    }

    static void NextPage(SKCanvas c)
    {
        using var page = RoundPoly(8, 56, 50, 118, 50, 138, 70, 138, 140, 56, 140);
        Glyph(c, page);
        // The triangle fills the corner that the page's outline leaves out between (118, 50) and
        // (138, 70), so the corner looks folded over.
        using var fold = RoundPoly(3, 118, 50, 138, 70, 118, 70);
        Shape(c, fold, Hex(0xE8E4EA), 6);
        using var ar = RoundPoly(4, 74, 86, 100, 86, 100, 74, 122, 96, 100, 118, 100, 106, 74, 106);
        Shape(c, ar, Hex(0xFFB43C), 6);
    }

    static void Replay(SKCanvas c)
    {
        using var o = StrokePaint(Outline, 36);
        using var w = StrokePaint(SKColors.White, 20);
        // Flat ends stop the ring exactly where the arc stops. Round ones would run on by half the
        // stroke width and show at the open end.
        w.StrokeCap = SKStrokeCap.Butt; o.StrokeCap = SKStrokeCap.Butt;
        using var arc = new SKPath();
        arc.AddArc(new SKRect(56, 54, 136, 134), -60, 290);
        c.DrawPath(arc, o); c.DrawPath(arc, w);
        // Arrow head at the end of the clockwise arc, pointing the way it turns.
        float th = 230 * MathF.PI / 180, px = 96 + 40 * MathF.Cos(th), py = 94 + 40 * MathF.Sin(th);
        // (tx, ty) is the direction of travel at that point and (nx, ny) points outwards from the
        // centre. The head's tip lies 30 ahead along the first and its base reaches 26 to each
        // side along the second. If the arc's angles change, th has to follow.
        float tx = -MathF.Sin(th), ty = MathF.Cos(th), nx = MathF.Cos(th), ny = MathF.Sin(th);
        using var head = RoundPoly(4, px + tx * 30, py + ty * 30, px + nx * 26, py + ny * 26, px - nx * 26, py - ny * 26);
        Glyph(c, head, 7);
    }

    static void Gear(SKCanvas c)
    {
        using var gear = new SKPath();
        gear.AddCircle(96, 94, 44);
        for (int i = 0; i < 8; i++)
        {
            // The tooth reaches from y = 28 to 60 and so overlaps the wheel, whose top is at 50.
            // Without the overlap the union would leave it as a loose piece.
            using var tooth = RoundRect(84, 28, 108, 60, 6);
            tooth.Transform(SKMatrix.CreateRotationDegrees(i * 45, 96, 94));
            // Uniting the teeth with the wheel gives one silhouette, and the outline then runs
            // around the outside alone. Op returns a new path, and a using variable cannot be
            // assigned again, so gear is emptied and filled with the result.
            using var joined = gear.Op(tooth, SKPathOp.Union);
            gear.Reset();
            gear.AddPath(joined);
        }
        using var hole = Circle(96, 94, 17);
        using var ring = gear.Op(hole, SKPathOp.Difference);
        Glyph(c, ring, 7);
    }

    static void Globe(SKCanvas c)
    {
        using var ball = Circle(96, 94, 50);
        Glyph(c, ball);
        using var line = StrokePaint(Outline, 7);
        c.DrawOval(new SKRect(74, 44, 118, 144), line);
        c.DrawLine(96, 44, 96, 144, line);
        c.DrawLine(46, 94, 146, 94, line);
        using var bands = new SKPath();
        // The two bands bow towards the equator. Their control points are at 80 and 108, so the
        // curves reach y = 74 and y = 114 in the middle.
        bands.MoveTo(54, 68); bands.QuadTo(96, 80, 138, 68);
        bands.MoveTo(54, 120); bands.QuadTo(96, 108, 138, 120);
        c.DrawPath(bands, line);
    }

    static void Note(SKCanvas c)
    {
        // Two heads, their stems and one beam: the shape every music player shows.
        using var note = new SKPath();
        foreach (var (x, y) in new[] { (66f, 128f), (122f, 116f) })
        {
            using var head = Oval(x - 22, y - 16, x + 22, y + 16);
            head.Transform(SKMatrix.CreateRotationDegrees(-20, x, y));
            note.AddPath(head);
        }
        // Both stems and the slanted beam are one polygon. Its union with the tilted heads leaves
        // no outline where they join.
        using var stems = RoundPoly(3, 80, 128, 80, 56, 136, 44, 136, 116, 126, 116, 126, 66, 90, 74, 90, 128);
        using var all = note.Op(stems, SKPathOp.Union);
        Glyph(c, all);
    }

    static void Speaker(SKCanvas c)
    {
        using var body = RoundPoly(5, 44, 76, 68, 76, 98, 50, 98, 138, 68, 112, 44, 112);
        Glyph(c, body);
        using var o = StrokePaint(Outline, 30);
        using var w = StrokePaint(SKColors.White, 14);
        // The two waves share the centre (100, 94). The white of the inner one covers radii 15 to
        // 29 and the dark stroke of the outer one starts at 44 - 15 = 29, so along the arcs the
        // second does not paint over the first.
        foreach (float r in new[] { 22f, 44f })
        {
            using var wave = new SKPath();
            wave.AddArc(new SKRect(100 - r, 94 - r, 100 + r, 94 + r), -45, 90);
            c.DrawPath(wave, o); c.DrawPath(wave, w);
        }
    }

    static void Corners(SKCanvas c)
    {
        using var o = StrokePaint(Outline, 36);
        using var w = StrokePaint(SKColors.White, 20);
        using var p = new SKPath();
        // Each entry is a corner point and the signs that lead inwards from it. (138, 52, -1, 1)
        // draws from (138, 82) to the corner and on to (108, 52).
        foreach (var (x, y, dx, dy) in new[] { (54f, 52f, 1f, 1f), (138f, 52f, -1f, 1f), (54f, 136f, 1f, -1f), (138f, 136f, -1f, -1f) })
        {
            p.MoveTo(x, y + dy * 30); p.LineTo(x, y); p.LineTo(x + dx * 30, y);
        }
        c.DrawPath(p, o); c.DrawPath(p, w);
    }

    static void House(SKCanvas c)
    {
        using var roof = RoundPoly(6, 96, 40, 150, 92, 42, 92);
        using var body = RoundRect(58, 84, 134, 144, 8);
        Glyph(c, body);
        // The roof goes on after the walls, because its lower edge at 92 has to hide their top at
        // 84.
        Glyph(c, roof);
        using var door = RoundRect(84, 108, 108, 144, 8);
        Shape(c, door, Nav, 6);
    }

    // The workshop: a hammer over a block, the making of levels.
    static void Hammer(SKCanvas c)
    {
        using var block = RoundRect(50, 104, 104, 150, 6);
        Shape(c, block, Hex(0x8BC34A), 7);
        // The block is drawn before the rotation and stays level. Handle and head are laid out
        // upright and turned together by 40 degrees anticlockwise, with the head last to cover the
        // handle's end.
        c.Save();
        c.RotateDegrees(-40, 112, 92);
        using var handle = RoundRect(104, 66, 120, 152, 6);
        Shape(c, handle, Hex(0xE0A86A), 7);
        using var head = RoundRect(76, 40, 148, 72, 8);
        Glyph(c, head, 7);
        c.Restore();
    }

    /// <summary>A light bulb glowing: the hint button, which needs no word.</summary>
    static void Bulb(SKCanvas c)
    {
        using var ray = StrokePaint(Hex(0xFFF3A6), 9);
        // Straight up is -90 degrees, so the rays stand 25 and 60 degrees to either side of it.
        // They start at radius 52, clear of the glass with its radius of 34.
        foreach (var a in new[] { -150f, -115f, -65f, -30f })
        {
            float r = a * MathF.PI / 180f;
            c.DrawLine(96 + 52 * MathF.Cos(r), 80 + 52 * MathF.Sin(r), 96 + 66 * MathF.Cos(r), 80 + 66 * MathF.Sin(r), ray);
        }
        using var screw = RoundRect(80, 112, 112, 140, 7);
        Shape(c, screw, Hex(0xC9CED8), 7);
        using var glass = new SKPath();
        glass.AddCircle(96, 80, 34);
        using var neck = RoundRect(80, 96, 112, 120, 6);
        // Glass and neck are joined so that no outline crosses the bulb between them. They are
        // drawn over the screw, whose top they hide.
        using var bulb = glass.Op(neck, SKPathOp.Union);
        Shape(c, bulb, Hex(0xFFE066), 8);
        using var shine = StrokePaint(SKColors.White, 6);
        c.DrawArc(new SKRect(72, 56, 120, 104), 200, 60, false, shine);
    }

    /// <summary>
    /// The hint's hand: a soft pointing hand, fingertip at the top middle of the picture, drawn like the
    /// rest of the game (light fill, dark outline); the game shows it half transparent.
    /// </summary>
    static void HintHand(SKCanvas c)
    {
        var skin = Hex(0xFFE2C6);
        using var thumb = RoundRect(38, 128, 112, 170, 21);
        c.Save();
        // Turns the thumb about its own middle: (38 + 112) / 2 = 75 and (128 + 170) / 2 = 149.
        c.RotateDegrees(-28, 75, 149);
        Shape(c, thumb, skin, 9);
        c.Restore();
        using var palm = RoundRect(78, 118, 200, 238, 44);
        Shape(c, palm, skin, 9);
        for (int i = 0; i < 3; i++)
        {
            // The folded fingers are 36 high but 34 apart, so each covers the lower edge of the
            // one above. The pointing finger follows last and lies over the palm and the knuckles.
            using var knuckle = RoundRect(136, 114 + i * 34, 210, 150 + i * 34, 18);
            Shape(c, knuckle, skin, 9);
        }
        using var finger = RoundRect(96, 14, 142, 160, 23);
        Shape(c, finger, skin, 9);
        using var nail = RoundRect(106, 24, 132, 48, 10);
        Shape(c, nail, Lighter(skin, 0.5f), 5);
    }

    static void Padlock(SKCanvas c)
    {
        using var o = StrokePaint(Outline, 26);
        using var w = StrokePaint(Hex(0xC9CED8), 12);
        using var shackle = new SKPath();
        // Goes up the left leg, over a half circle of radius 26 around (64, 42) and down the right
        // leg. The legs end at 66, behind the body that starts at 58 and is drawn afterwards.
        shackle.MoveTo(38, 66); shackle.LineTo(38, 44); shackle.ArcTo(new SKRect(38, 16, 90, 68), 180, 180, false); shackle.LineTo(90, 66);
        c.DrawPath(shackle, o); c.DrawPath(shackle, w);
        using var body = RoundRect(20, 58, 108, 120, 16);
        Blob(c, body, Hex(0xFFC83D), 8);
        using var hole = Circle(64, 84, 9);
        // The hole and the slot are filled with the outline colour and get no stroke of their own,
        // so the two merge into one keyhole.
        Shape(c, hole, Outline, 0);
        using var slot = RoundRect(60, 86, 68, 104, 3);
        Shape(c, slot, Outline, 0);
    }

    static void Marker(SKCanvas c, SKColor col, int stars)
    {
        using var d = Circle(48, 48, 42);
        Blob(c, d, col, 6);
        // Works like Stars, with its own numbers for the 96-pixel marker: one large star for 1,
        // otherwise two small ones with a third above and over them.
        if (stars == 1) { using var s = Star(48, 50, 26, 12); Shape(c, s, Hex(0xFFE066), 5); return; }
        using (var a = Star(28, 56, 15, 7)) Shape(c, a, Hex(0xFFE066), 4);
        using (var b = Star(68, 56, 15, 7)) Shape(c, b, Hex(0xFFE066), 4);
        using (var m = Star(48, 38, 18, 8)) Shape(c, m, Hex(0xFFE066), 4);
    }

    static void ProfileButton(SKCanvas c)
    {
        using var pill = RoundRect(8, 8, 504, 152, 72);
        Blob(c, pill, Hex(0xFFF6E3), 9);
        using var av = Circle(80, 80, 54);
        // The face uses the fur colour of Character, so it follows when the walker's colour is
        // changed.
        Blob(c, av, Character.Fur, 8);
        // A tiny face of the walker, so the button reads as "who is playing".
        using var d = FillPaint(Outline);
        c.DrawCircle(62, 74, 7, d); c.DrawCircle(98, 74, 7, d);
        using var m = StrokePaint(Outline, 5);
        using var sm = new SKPath();
        sm.MoveTo(66, 94); sm.QuadTo(80, 106, 94, 94);
        c.DrawPath(sm, m);
    }

    static void GatePanel(SKCanvas c)
    {
        using var shadow = FillPaint(new SKColor(0x3A, 0x2B, 0x3C, 60));
        c.DrawRoundRect(new SKRect(20, 30, 890, 556), 60, 60, shadow);
        using var p = RoundRect(10, 10, 880, 540, 60);
        Blob(c, p, Hex(0xFFF6E3), 12, false);
        using var band = RoundRect(10, 10, 880, 120, 60);
        c.Save();
        // The band is a plain rectangle, and the clip gives it the panel's rounded upper corners.
        c.ClipPath(p, SKClipOperation.Intersect, true);
        using (var f = FillPaint(Hex(0xB58CFF))) c.DrawRect(0, 0, 900, 110, f);
        using (var s = StrokePaint(Outline, 8)) c.DrawLine(0, 110, 900, 110, s);
        c.Restore();
        // The panel's edge is drawn again here, because the band has just covered the inner half
        // of the first outline.
        using var s2 = StrokePaint(Outline, 12);
        c.DrawPath(p, s2);
        // A grown-up's key on the band: this panel is for parents.
        using var ring = Circle(450, 60, 26);
        // The key's ring is stroked and not filled, so the band shows through it. The shaft starts
        // at 474, inside the ring's outer edge, and is drawn over it so that the two join.
        using (var o = StrokePaint(Outline, 20)) c.DrawPath(ring, o);
        using (var w = StrokePaint(Hex(0xFFC83D), 10)) c.DrawPath(ring, w);
        using var shaft = RoundPoly(3, 474, 52, 560, 52, 560, 80, 546, 80, 546, 68, 532, 68, 532, 80, 518, 80, 518, 68, 474, 68);
        Shape(c, shaft, Hex(0xFFC83D), 7);
    }

    /// <summary>A plain card for the game's own panels (the profile editor, the quit question): no grown-up's key.</summary>
    static void Card(SKCanvas c)
    {
        // The shadow is laid first and reaches beyond the card to the right and below, so just
        // that strip stays visible.
        using var shadow = FillPaint(new SKColor(0x3A, 0x2B, 0x3C, 60));
        c.DrawRoundRect(new SKRect(20, 30, 890, 596), 60, 60, shadow);
        using var p = RoundRect(10, 10, 880, 580, 60);
        Blob(c, p, Hex(0xFFF6E3), 12, false);
        using var s = StrokePaint(Outline, 12);
        c.DrawPath(p, s);
    }

    static void PromoFrame(SKCanvas c)
    {
        using var outer = RoundRect(8, 8, 1192, 692, 70);
        using var inner = RoundRect(56, 56, 1144, 644, 36);
        // The middle is cut out, which leaves it transparent for whatever is shown behind the
        // frame.
        using var ring = outer.Op(inner, SKPathOp.Difference)!;
        Blob(c, ring, Hex(0x4FA8F5), 10, false);
        using var s = StrokePaint(Outline, 10);
        c.DrawPath(inner, s);
        var cols = new[] { Hex(0xFF5E6C), Hex(0xFFC83D), Hex(0x5ACB5A), Hex(0xB58CFF) };
        int k = 0;
        // Runs from 120 to 960 in steps of 140, which makes seven stars along the top. Those at
        // the bottom are shifted by half a step.
        for (int x = 120; x < 1100; x += 140)
        {
            using var st = Star(x, 32, 16, 7);
            // The counter moves on between the two rows, so a bottom star has the next colour in
            // the list. The first pair is red above and yellow below.
            Shape(c, st, cols[k++ % 4], 4);
            using var sb = Star(x + 70, 668, 16, 7);
            Shape(c, sb, cols[k % 4], 4);
        }
    }

    static void Wheel(SKCanvas c)
    {
        using var disk = Circle(384, 384, 372);
        Blob(c, disk, Hex(0xFFF1D6), 12, false);
        using var hub = Circle(384, 384, 70);
        Blob(c, hub, Hex(0xFFB43C), 10);
        using var spoke = StrokePaint(Hex(0xE8D2AE), 10);
        // Fifteen steps of 24 degrees make the full circle, so both numbers have to change
        // together. The spokes run from radius 90, outside the hub, to 230, and the seats lie at
        // 300.
        for (int i = 0; i < 15; i++)
        {
            float a = i * 24 * MathF.PI / 180;
            c.DrawLine(384 + MathF.Cos(a) * 90, 384 + MathF.Sin(a) * 90, 384 + MathF.Cos(a) * 230, 384 + MathF.Sin(a) * 230, spoke);
            using var seat = Circle(384 + MathF.Cos(a) * 300, 384 + MathF.Sin(a) * 300, 20);
            Shape(c, seat, Hex(0xE8D2AE), 0);
        }
    }

    static void GridLine(SKCanvas c)
    {
        // The line is 8 wide in a picture of 16, which leaves 4 clear units on each side, and it
        // is slightly see-through.
        using var p = FillPaint(new SKColor(255, 255, 255, 230));
        c.DrawRoundRect(new SKRect(4, 0, 12, 256), 4, 4, p);
    }

    static void Icon(SKCanvas c)
    {
        using var bg = RoundRect(8, 8, 248, 248, 56);
        c.Save();
        // Sky, blocks and walker are cut to the rounded square. The clip is lifted before the
        // border is drawn, so the border keeps its full width and covers the cut edge.
        c.ClipPath(bg, SKClipOperation.Intersect, true);
        using (var f = FillPaint(Hex(0x7CCBF2)))
        {
            f.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, 256), new[] { Hex(0x7CCBF2), Hex(0xD4F3FF) }, SKShaderTileMode.Clamp);
            c.DrawRect(0, 0, 256, 256, f);
        }
        c.Save(); c.Translate(30, 150); c.Scale(0.36f); Pieces.Block(c, Hex(0xFFC83D)); c.Restore();
        c.Save(); c.Translate(122, 150); c.Scale(0.36f); Pieces.Block(c, Hex(0x4FA8F5)); c.Restore();
        // Takes the first key pose of the "Victory" state, so Character must keep a state of that
        // name with at least one key. The with expression makes a copy, and the shared pose keeps
        // its own Hold value.
        var stand = Character.States.First(s => s.State == "Victory").Keys[0];
        Character.Assemble(c, stand with { Hold = false }, 128, 160, 0.26f);
        c.Restore();
        using var o = StrokePaint(Outline, 12);
        c.DrawPath(bg, o);
    }

    static void Title(SKCanvas c)
    {
        using var tf = SKTypeface.FromFile(FontPath);
        using var font = new SKFont(tf, 230);
        string word = "Blockwalk";
        // One colour for each of the nine letters, picked by index. A longer word needs more
        // entries, or the loop runs past the end.
        var cols = new[] { Hex(0xFF5E6C), Hex(0xFFB43C), Hex(0xFFC83D), Hex(0x5ACB5A), Hex(0x4FA8F5), Hex(0xB58CFF), Hex(0xFF5E6C), Hex(0xFFB43C), Hex(0x5ACB5A) };
        float total = font.MeasureText(word);
        // The measured width centres the word in the 1400-wide picture, and 320 is the baseline of
        // the letters.
        float x = (1400 - total) / 2, y = 320;
        for (int i = 0; i < word.Length; i++)
        {
            string ch = word[i].ToString();
            float w = font.MeasureText(ch);
            // Letters at odd places stand 18 higher, which makes the word bounce.
            using var path = font.GetTextPath(ch, new SKPoint(x, y + (i % 2 == 0 ? 0 : -18)));
            // The outline is stroked 30 wide under the letter, and the fill then covers its inner
            // half, which leaves a rim of 15. Blob gets a width of 0 because a stroke on top would
            // make the letter thinner.
            using (var o = StrokePaint(Outline, 30)) c.DrawPath(path, o);
            Blob(c, path, cols[i], 0);
            x += w;
        }
        using var under = RoundRect(250, 360, 1150, 420, 30);
        Blob(c, under, Hex(0x6CC24A), 10);
        using var dots = FillPaint(Hex(0xA86B3C));
        // Eight dots 112 apart, from x = 300 to 1084, which keeps them inside the green bar that
        // ends at 1150.
        for (int i = 0; i < 8; i++) c.DrawCircle(300 + i * 112, 400, 7, dots);
    }
}
