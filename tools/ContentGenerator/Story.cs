/*
 * Paints a theme's story as five PNG pages. DrawAll hands Png.Draw one callback per page, and each
 * callback runs Page. Page lays down the scenery and floor shared by all five, adds the figures
 * for its page number, then strokes the frame on top. Friend, Basket, Motion and Confetti draw
 * onto the same canvas, so call order decides what covers what. The goal in Goals[0] links the
 * pages: the walker carries it on the first and the friend holds it on the fourth.
 */
using SkiaSharp;
using static Blockwalk.ContentGenerator.Ink;

namespace Blockwalk.ContentGenerator;

/// <summary>A world's wordless story: the walker brings what it gathered to a sad friend, they share and celebrate.</summary>
internal static class Story
{
    public const int W = 1280, H = 720;
    public const int Pages = 5;
    static readonly SKColor FriendFur = Hex(0x7EC8F2);

    public static void DrawAll(WorldTheme t)
    {
        for (int i = 0; i < Pages; i++)
        {
            // The loop variable is shared by all iterations, so each callback captures its own
            // copy. Pages count from zero and file names from one: page 0 becomes Story_1.png.
            int page = i;
            Png.Draw(t.Name, "story " + (i + 1), t.Dir + "/Story_" + (i + 1) + ".png", W, H, c => Page(c, t, page));
        }
    }

    static void Page(SKCanvas c, WorldTheme t, int page)
    {
        using var frame = RoundRect(10, 10, W - 10, H - 10, 48);
        // The clip lasts until the matching Restore, which must come before the frame is stroked:
        // the 14-wide line is centred on the path, and the clip would cut off its outer 7 pixels.
        c.Save();
        c.ClipPath(frame, SKClipOperation.Intersect, true);
        Scenery.Background(c, t, W, H);
        // Tints only the scenery, because the floor, props and figures are painted afterwards.
        if (page == 4)
        {
            using var dusk = FillPaint(t.Night ? Hex(0x10103A, 90) : Hex(0xFF9A5A, 70));
            c.DrawRect(0, 0, W, H, dusk);
        }
        using (var g = FillPaint(t.Earth)) c.DrawRect(0, 560, W, 200, g);
        using (var g = FillPaint(t.Rim)) c.DrawRect(0, 550, W, 44, g);
        using (var g = FillPaint(t.RimLight)) c.DrawRect(0, 550, W, 16, g);
        using (var s = StrokePaint(Outline, 8)) c.DrawLine(0, 550, W, 550, s);
        // Indexes 1 and 3 mean a theme needs at least four OnFloor entries.
        Props.Draw(c, t.OnFloor[1], 60, 420, 140, t.Night);
        Props.Draw(c, t.OnFloor[3], 1080, 420, 140, t.Night);
        // First throws if a state is missing. The cases below adapt these poses using "with",
        // which copies, so the shared key poses stay unchanged.
        var walk = Character.States.First(s => s.State == "Walk").Keys[0];
        var happy = Character.States.First(s => s.State == "Victory").Keys[0];
        var stand = Character.States.First(s => s.State == "Static_1").Keys[0];
        var wave = Character.States.First(s => s.State == "Static_3").Keys[0];
        var sad = Character.States.First(s => s.State == "Fail").Keys[0];
        const float S = 0.55f;
        switch (page)
        {
            case 0: // the walker arrives carrying everything it found in this world
                Character.Assemble(c, walk with { Hold = true }, 330, 552, S, t.Goals[0], t.Night);
                Basket(c, t, 470, 560);
                Motion(c, 205, 440);
                break;
            case 1: // a friend sits alone and is sad
                Character.Assemble(c, stand, 330, 552, S);
                Friend(c, sad, 880, 552, S);
                using (var tear = new SKPath())
                {
                    tear.MoveTo(930, 300); tear.QuadTo(950, 330, 930, 345); tear.QuadTo(910, 330, 930, 300); tear.Close();
                    Shape(c, tear, Hex(0x8FD3FF), 5);
                }
                using (var bubble = Circle(560, 250, 58)) Shape(c, bubble, SKColors.White, 7);
                using (var b2 = Circle(500, 330, 14)) Shape(c, b2, SKColors.White, 5);
                using (var h = Heart(560, 252, 30)) Blob(c, h, Hex(0xFF5A7A), 6);
                break;
            case 2: // the walker hands over the goal
                Character.Assemble(c, wave with { Hold = true, ArmFront = 95 }, 520, 552, S, t.Goals[0], t.Night);
                Friend(c, stand with { Eyes = "Open", Mouth = "Open", ArmFront = 60 }, 820, 552, S);
                Basket(c, t, 240, 560);
                break;
            case 3: // both jump for joy
                Confetti(c, t);
                // Figures on the ground use y 552; 500 and 480 lift these two by 52 and 72 pixels.
                Character.Assemble(c, happy with { Hold = false }, 470, 500, S);
                Friend(c, happy with { Hold = true }, 800, 480, S, t.Goals[0], t.Night);
                break;
            default: // goodbye: both wave, a big heart
                Character.Assemble(c, wave, 500, 552, S);
                Friend(c, wave, 780, 552, S);
                using (var h = Heart(640, 170, 90)) Blob(c, h, Hex(0xFF5A7A), 10);
                break;
        }
        c.Restore();
        using var o = StrokePaint(Outline, 14);
        c.DrawPath(frame, o);
    }

    static void Friend(SKCanvas c, Character.Pose pose, float x, float y, float s, string? goal = null, bool night = false)
    {
        // The friend is the walker's twin in blue, facing left.
        c.Save();
        c.Translate(x, y);
        c.Scale(-1, 1);
        using var layer = new SKPaint();
        // Each row mixes one output channel from the input's red, green, blue and alpha. White
        // becomes 0.75, 1.1, 1.4, capped to 0.75, 1, 1, a light blue; black stays black and alpha
        // is kept.
        layer.ColorFilter = SKColorFilter.CreateColorMatrix(new float[]
        {
            0.2f, 0.25f, 0.3f, 0, 0,
            0.45f, 0.55f, 0.1f, 0, 0,
            0.2f, 0.6f, 0.6f, 0, 0,
            0, 0, 0, 1, 0,
        });
        c.SaveLayer(layer);
        Character.Assemble(c, pose, 0, 0, s);
        // Closes the layer, which applies the colour filter. The mirrored transform stays until
        // the second Restore, so local x 40 below lands 40 pixels left of the friend's x.
        c.Restore();
        if (goal != null)
        {
            // The goal keeps its own colours: drawn above the friend's raised hand.
            Props.Draw(c, goal, 40, -290, 110, night);
        }
        c.Restore();
        _ = FriendFur;
    }

    static void Basket(SKCanvas c, WorldTheme t, float x, float y)
    {
        // Uses Goals[1] to Goals[3], leaving Goals[0] for the hands. With x 470 and y 560 the
        // props go to x 440, 500, 560 and y 422, 410, 422, and the basket painted next overlaps
        // them.
        for (int i = 1; i < 4; i++) Props.Draw(c, t.Goals[i], x - 30 + (i - 1) * 60, y - 150 + (i % 2) * 12, 90, t.Night);
        using var b = RoundPoly(10, x - 50, y - 80, x + 150, y - 80, x + 130, y, x - 30, y);
        Blob(c, b, Hex(0xD89A55), 7);
        using var weave = StrokePaint(Darker(Hex(0xD89A55), 0.3f), 4);
        for (int i = 0; i < 4; i++) c.DrawLine(x - 20 + i * 45, y - 74, x - 8 + i * 40, y - 6, weave);
    }

    static void Motion(SKCanvas c, float x, float y)
    {
        using var m = StrokePaint(Hex(0xFFFFFF, 200), 8);
        for (int i = 0; i < 3; i++) c.DrawLine(x, y + i * 30, x + 60 - i * 12, y + i * 30, m);
    }

    static void Confetti(SKCanvas c, WorldTheme t)
    {
        // The seed comes from the theme name, and each star takes four values in turn, so an extra
        // Range call would shift all later stars.
        var r = Rng(t.Name + "confetti");
        var cols = new[] { Hex(0xFF5A7A), Hex(0xFFD23F), Hex(0x5EC27A), Hex(0x4FA8F5), Hex(0xB58CFF) };
        for (int i = 0; i < 40; i++)
        {
            using var p = Star(r.Range(100, 1180), r.Range(40, 360), r.Range(10, 20), r.Range(5, 8));
            Shape(c, p, cols[i % cols.Length], 3);
        }
    }
}
