/*
 * Holds the walker as data, a table of cut-out parts and a table of key poses, and turns it into
 * pictures and a rig file. DrawAll draws each part to its own picture and writes both tables as
 * XML. Assemble paints a whole posed figure, working outwards from the body and setting each
 * child's pivot on a named point of its parent. The drawing order and the joints are written
 * twice, in Assemble and in the bone list of RigXml, so a change to one must be made in the other.
 */
using System.Globalization;
using System.Text;
using SkiaSharp;
using static Blockwalk.ContentGenerator.Ink;

namespace Blockwalk.ContentGenerator;

/// <summary>The walker: a small round creature cut into parts for a rig, its key poses, and the rig file.</summary>
internal static class Character
{
    public static readonly SKColor Fur = Hex(0xFF8A4C);
    public static readonly SKColor Belly = Hex(0xFFE3C2);
    const float L = 9;

    /// <summary>Hip to sole: the leg from its pivot to the foot point (62) plus the foot below its pivot (42).</summary>
    public const float FeetBelowRoot = 104;

    /// <summary>One cut-out part: picture size, pivot (pixels from top-left) and named points where children attach.</summary>
    public sealed record Part(string Name, int W, int H, float Px, float Py, (string Name, float X, float Y)[] Points, Action<SKCanvas> Draw);

    /// <summary>
    /// Names serve as file names and as keys for Get, and what follows "Eye_" and "Mouth_" must
    /// match the faces used in States. The leg and foot entries also fix FeetBelowRoot: 80 - 18 =
    /// 62 from hip to foot point, plus 60 - 18 = 42 below the foot's pivot. Change them without the
    /// constant and the figure floats or sinks.
    /// </summary>
    public static readonly Part[] Parts =
    {
        new("Body", 200, 220, 100, 196, new[] { ("neck", 100f, 36f), ("shoulderBack", 36f, 84f), ("shoulderFront", 156f, 84f), ("hipBack", 72f, 196f), ("hipFront", 128f, 196f) }, Body),
        new("Head", 270, 236, 135, 214, new[] { ("eyeBack", 100f, 128f), ("eyeFront", 176f, 128f), ("mouth", 140f, 176f) }, Head),
        new("Arm", 56, 124, 28, 22, new[] { ("hand", 28f, 104f) }, Arm),
        new("Hand", 68, 68, 34, 18, Array.Empty<(string, float, float)>(), c => Hand(c, false)),
        new("HandHold", 84, 84, 42, 16, new[] { ("hold", 42f, 56f) }, c => Hand(c, true)),
        new("Leg", 64, 96, 32, 18, new[] { ("foot", 32f, 80f) }, Leg),
        new("Foot", 100, 60, 34, 18, Array.Empty<(string, float, float)>(), Foot),
        new("Eye_Open", 64, 64, 32, 32, Array.Empty<(string, float, float)>(), c => Eye(c, "Open")),
        new("Eye_Closed", 64, 64, 32, 32, Array.Empty<(string, float, float)>(), c => Eye(c, "Closed")),
        new("Eye_Happy", 64, 64, 32, 32, Array.Empty<(string, float, float)>(), c => Eye(c, "Happy")),
        new("Eye_Worried", 64, 64, 32, 32, Array.Empty<(string, float, float)>(), c => Eye(c, "Worried")),
        new("Eye_Sad", 64, 64, 32, 32, Array.Empty<(string, float, float)>(), c => Eye(c, "Sad")),
        new("Mouth_Smile", 96, 64, 48, 32, Array.Empty<(string, float, float)>(), c => Mouth(c, "Smile")),
        new("Mouth_Open", 96, 64, 48, 32, Array.Empty<(string, float, float)>(), c => Mouth(c, "Open")),
        new("Mouth_Grin", 96, 64, 48, 32, Array.Empty<(string, float, float)>(), c => Mouth(c, "Grin")),
        new("Mouth_Sad", 96, 64, 48, 32, Array.Empty<(string, float, float)>(), c => Mouth(c, "Sad")),
        new("Mouth_Wobbly", 96, 64, 48, 32, Array.Empty<(string, float, float)>(), c => Mouth(c, "Wobbly")),
    };

    /// <summary>
    /// First throws when no part has the name, so a misspelt face in a pose fails here and does not
    /// leave a gap in the figure.
    /// </summary>
    public static Part Get(string name) => Parts.First(p => p.Name == name);

    /// <summary>
    /// The picture path used here, without ".png", is the image attribute RigXml writes, so both
    /// must change together. WriteAllText creates no folder, so the Character folder must exist
    /// once the pictures are done.
    /// </summary>
    public static void DrawAll()
    {
        foreach (var p in Parts) Png.Draw("Character", p.Name, "Character/" + p.Name + ".png", p.W, p.H, p.Draw);
        File.WriteAllText(Path.Combine(Png.ResourcesRoot, "Character/rig.xml"), RigXml());
    }

    static void Body(SKCanvas c)
    {
        // The outline starts at the top and mirrors itself about x = 100, which is also the
        // pivot's x: 184 on the right answers 16 on the left. Move points in pairs to keep it
        // even.
        using var p = new SKPath();
        p.MoveTo(100, 26);
        p.CubicTo(150, 26, 178, 80, 184, 140);
        p.CubicTo(190, 196, 150, 212, 100, 212);
        p.CubicTo(50, 212, 10, 196, 16, 140);
        p.CubicTo(22, 80, 50, 26, 100, 26);
        p.Close();
        Blob(c, p, Fur, L);
        using var b = Oval(52, 92, 148, 198);
        Shape(c, b, Belly, 0);
        using var tail = Circle(18, 160, 14);
        _ = tail;
    }

    static void Head(SKCanvas c)
    {
        // Ears first so the head overlaps them.
        foreach (var x in new[] { 62f, 208f })
        {
            using var ear = Oval(x - 34, 6, x + 34, 82);
            Shape(c, ear, Fur, L);
            using var inner = Oval(x - 18, 20, x + 18, 66);
            Shape(c, inner, Hex(0xFFB69A), 0);
        }
        using var h = Oval(16, 34, 254, 224);
        Blob(c, h, Fur, L);
        // Muzzle and nose are centred on x = 140, the x of the "mouth" point, 5 pixels to the
        // front of the head's middle; move them together with that point.
        using var muzzle = Oval(88, 138, 192, 206);
        Shape(c, muzzle, Belly, 0);
        // An alpha of 110 lets the fur show through the cheeks.
        using var cheek = FillPaint(new SKColor(255, 100, 120, 110));
        c.DrawOval(new SKRect(44, 150, 84, 172), cheek);
        c.DrawOval(new SKRect(196, 150, 236, 172), cheek);
        using var nose = Oval(128, 146, 152, 162);
        Shape(c, nose, Hex(0x5A3A4A), 0);
    }

    static void Arm(SKCanvas c)
    {
        // The shape is centred on x = 28, the pivot's x, so the arm swings about its middle line.
        // The radius 22 is half its width of 44, which makes the ends fully round.
        using var a = RoundRect(6, 4, 50, 116, 22);
        Blob(c, a, Fur, L, false);
    }

    static void Hand(SKCanvas c, bool hold)
    {
        if (!hold)
        {
            using var h = Circle(34, 34, 28);
            Blob(c, h, Belly, L, false);
            return;
        }
        // A cupped hand open at the bottom: the goal is drawn at "hold", in front of the palm.
        using var palm = Circle(42, 42, 30);
        Blob(c, palm, Belly, L, false);
        using var thumb = Oval(2, 30, 30, 58);
        Shape(c, thumb, Belly, L);
        // The fold lies at y = 56, the height of the "hold" point in Parts where the goal is
        // attached.
        using var fold = StrokePaint(Darker(Belly, 0.3f), 5);
        c.DrawLine(30, 56, 56, 56, fold);
    }

    static void Leg(SKCanvas c)
    {
        // The shape reaches down to y = 92, past the foot point at 80, so leg and foot overlap and
        // no gap opens at the ankle when the leg turns.
        using var l = RoundRect(8, 4, 56, 92, 22);
        Blob(c, l, Fur, L, false);
    }

    static void Foot(SKCanvas c)
    {
        // The pivot is at x = 34 of 100, so more of the foot lies to the right, the side the
        // walker faces.
        using var f = RoundRect(6, 6, 94, 54, 24);
        Blob(c, f, Darker(Fur, 0.12f), L, false);
        using var pad = FillPaint(Belly);
        c.DrawOval(new SKRect(58, 20, 82, 40), pad);
    }

    static void Eye(SKCanvas c, string kind)
    {
        // Worried and Sad are the open eye with a brow added. A kind without a case draws nothing
        // and leaves an empty picture.
        switch (kind)
        {
            case "Open":
            case "Worried":
            case "Sad":
                using (var w = Oval(8, 4, 56, 60)) Shape(c, w, SKColors.White, 5);
                // The pupil sits at x = 36 while the white is centred on 32, so the eye looks to
                // the front.
                using (var p = Circle(36, 34, 15)) Shape(c, p, Hex(0x3A2B3C), 0);
                using (var s = FillPaint(SKColors.White)) c.DrawCircle(41, 28, 5, s);
                if (kind != "Open")
                {
                    using var brow = StrokePaint(Outline, 6);
                    // With y down, the worried brow rises to the right, from 6 to 0, and the sad
                    // one falls, from 0 to 10. Both eyes use the same picture, so their brows
                    // slant the same way.
                    if (kind == "Worried") c.DrawLine(10, 6, 50, 0, brow);
                    else c.DrawLine(12, 0, 52, 10, brow);
                }
                break;
            case "Closed":
                using (var l = StrokePaint(Outline, 7)) c.DrawLine(10, 36, 54, 36, l);
                break;
            case "Happy":
                using (var l = StrokePaint(Outline, 8))
                using (var p = new SKPath())
                {
                    // A quadratic curve goes only halfway to its control point: the arch peaks at
                    // y = (42 + 2 * 8 + 42) / 4 = 25, not at 8.
                    p.MoveTo(10, 42); p.QuadTo(32, 8, 54, 42);
                    c.DrawPath(p, l);
                }
                break;
        }
    }

    static void Mouth(SKCanvas c, string kind)
    {
        using var l = StrokePaint(Outline, 7);
        using var p = new SKPath();
        // As y grows downwards, a control point below the ends makes a smile and one above them a
        // sad mouth: Smile dips from 24 to 35, Sad rises from 44 to 33.
        switch (kind)
        {
            case "Smile":
                p.MoveTo(24, 24); p.QuadTo(48, 46, 72, 24);
                c.DrawPath(p, l);
                break;
            case "Open":
                using (var o = Oval(34, 14, 62, 52)) Shape(c, o, Hex(0x8A2F45), 6);
                break;
            case "Grin":
                // The curve ends where the straight upper edge began, which gives a closed shape
                // that can be filled.
                p.MoveTo(16, 16); p.LineTo(80, 16); p.QuadTo(48, 70, 16, 16); p.Close();
                Shape(c, p, Hex(0x8A2F45), 6);
                using (var tg = FillPaint(Hex(0xFF7A8C))) c.DrawOval(new SKRect(38, 32, 58, 44), tg);
                break;
            case "Sad":
                p.MoveTo(26, 44); p.QuadTo(48, 22, 70, 44);
                c.DrawPath(p, l);
                break;
            case "Wobbly":
                // Three arcs swing about y = 34, reaching 28, 40 and 28; each starts where the
                // last one ended.
                p.MoveTo(18, 34); p.QuadTo(28, 22, 38, 34); p.QuadTo(48, 46, 58, 34); p.QuadTo(68, 22, 78, 34);
                c.DrawPath(p, l);
                break;
        }
    }

    /// <summary>One key pose: angles in degrees (positive counter-clockwise on screen), a body lift, the face, and what the front hand does.</summary>
    public sealed record Pose(float Time, float Body, float Head, float ArmBack, float ArmFront, float LegBack, float LegFront, float Lift, string Eyes, string Mouth, bool Hold = false);

    /// <summary>
    /// The order of states and keys matters: the contact sheets take States[0] as the walk and each
    /// state's first key as its sample pose. Key times rise from 0 within a state, and the looping
    /// states have at least two keys. Walk swaps its legs between 0 and 0.5 and lifts the body by
    /// 10 as they pass each other. A negative lift, as in Fail, lowers the body.
    /// </summary>
    public static readonly (string State, bool Loop, Pose[] Keys)[] States =
    {
        ("Walk", true, new Pose[] { new(0f, -4, 2, 30, -30, -28, 28, 0, "Open", "Smile"), new(0.25f, -4, -2, 0, 0, 0, 0, 10, "Open", "Smile"), new(0.5f, -4, 2, -30, 30, 28, -28, 0, "Open", "Smile"), new(0.75f, -4, -2, 0, 0, 0, 0, 10, "Open", "Smile") }),
        ("Climb", true, new Pose[] { new(0f, -14, 6, 60, -10, -10, 50, 0, "Open", "Smile"), new(0.35f, -14, 6, -10, 60, 50, -10, 14, "Open", "Smile") }),
        ("Slide", false, new Pose[] { new(0f, 10, -6, -120, 120, 40, 50, 0, "Happy", "Open") }),
        ("Balance", true, new Pose[] { new(0f, 12, -8, -130, 100, -20, 30, 0, "Worried", "Wobbly"), new(0.3f, -12, 8, -100, 130, 30, -20, 0, "Worried", "Wobbly") }),
        ("Fail", false, new Pose[] { new(0f, 0, -14, -8, 8, -4, 4, -8, "Sad", "Sad") }),
        ("Static_1", true, new Pose[] { new(0f, 0, 0, 6, -6, -4, 4, 0, "Open", "Smile"), new(1.6f, 0, 0, 6, -6, -4, 4, 0, "Closed", "Smile"), new(1.75f, 0, 0, 6, -6, -4, 4, 0, "Open", "Smile") }),
        ("Static_2", true, new Pose[] { new(0f, 0, 12, 6, -6, -4, 4, 0, "Open", "Smile"), new(1f, 0, -12, 6, -6, -4, 4, 0, "Open", "Smile") }),
        ("Static_3", true, new Pose[] { new(0f, 0, 6, 6, 150, -4, 4, 0, "Happy", "Grin"), new(0.3f, 0, 6, 6, 120, -4, 4, 0, "Happy", "Grin") }),
        ("Static_4", false, new Pose[] { new(0f, 0, -4, -160, 160, -6, 6, 6, "Closed", "Open"), new(1.2f, 0, 0, 6, -6, -4, 4, 0, "Open", "Smile") }),
        ("Victory", true, new Pose[] { new(0f, 0, 4, -150, 160, -16, 16, 0, "Happy", "Grin", true), new(0.4f, 0, -4, -140, 170, -24, 24, 40, "Happy", "Grin", true) }),
    };

    /// <summary>Draws the whole character in a pose, its feet's base at (x, y), scaled by s, optionally holding a goal.</summary>
    public static void Assemble(SKCanvas c, Pose pose, float x, float y, float s, string? goal = null, bool night = false)
    {
        // The outer Save and Restore give the caller its transform back. Lift is applied inside
        // the scale and so counts in rig pixels: at s = 0.36 the hips stand 104 * 0.36 = 37.44
        // pixels above y, and a lift of 10 adds 3.6.
        c.Save();
        c.Translate(x, y);
        c.Scale(s);
        // The root stands on the feet line: the hips sit one leg and one foot above it.
        c.Translate(0, -FeetBelowRoot - pose.Lift);
        var body = Get("Body");
        void At(Part parent, string point, Part child, float angle, Action after)
        {
            // On entry the origin is the parent's pivot, so the point is taken relative to it:
            // "hipBack" gives 72 - 100 = -28 and 196 - 196 = 0.
            var pt = parent.Points.First(p => p.Name == point);
            c.Save();
            c.Translate(pt.X - parent.Px, pt.Y - parent.Py);
            // Skia turns clockwise for positive angles on a y-down canvas, while poses count
            // counter-clockwise, hence the minus.
            c.RotateDegrees(-angle);
            // This inner pair confines the shift to the picture's corner. The nested parts need
            // the origin back at the child's pivot.
            c.Save();
            c.Translate(-child.Px, -child.Py);
            child.Draw(c);
            c.Restore();
            // Runs inside the child's rotation and after its picture, so what it attaches turns
            // with the child and lies on top of it.
            after();
            c.Restore();
        }
        void Limb(string shoulder, float angle, bool front)
        {
            At(body, shoulder, Get("Arm"), angle, () =>
            {
                // Only the front hand can hold; the back one keeps the plain picture even in a
                // holding pose.
                var hand = front && pose.Hold ? Get("HandHold") : Get("Hand");
                At(Get("Arm"), "hand", hand, 0, () =>
                {
                    if (front && pose.Hold && goal != null)
                    {
                        var h = hand.Points[0];
                        c.Save();
                        c.Translate(h.X - hand.Px, h.Y - hand.Py);
                        // Undoes the arm's turn so that the goal stands upright. The body's tilt
                        // is not undone, but it is 0 in the poses that hold something.
                        c.RotateDegrees(angle);
                        Props.Draw(c, goal, -60, -120, 120, night);
                        c.Restore();
                    }
                });
            });
        }
        void LegAt(string hip, float angle)
        {
            // The foot gets the opposite angle, which cancels the leg's swing and keeps the sole
            // in line with the body.
            At(body, hip, Get("Leg"), angle, () => At(Get("Leg"), "foot", Get("Foot"), -angle, () => { }));
        }
        // Tilts the whole figure about the hips, so it must come before any part is drawn. The
        // calls after it run from back to front: back limbs, body, front leg, head, front arm.
        c.RotateDegrees(-pose.Body);
        Limb("shoulderBack", pose.ArmBack, false);
        LegAt("hipBack", pose.LegBack);
        // The body has no parent point to hang from, so it is drawn without At, with only the
        // shift from pivot to corner.
        c.Save();
        c.Translate(-body.Px, -body.Py);
        body.Draw(c);
        c.Restore();
        LegAt("hipFront", pose.LegFront);
        At(body, "neck", Get("Head"), pose.Head, () =>
        {
            var head = Get("Head");
            foreach (var e in new[] { "eyeBack", "eyeFront" }) At(head, e, Get("Eye_" + pose.Eyes), 0, () => { });
            At(head, "mouth", Get("Mouth_" + pose.Mouth), 0, () => { });
        });
        Limb("shoulderFront", pose.ArmFront, true);
        c.Restore();
    }

    /// <summary>
    /// The invariant culture keeps the decimal point whatever the system's language. At most two
    /// decimals survive: 0.25 stays "0.25" and 10 becomes "10".
    /// </summary>
    static string F(float v) => v.ToString("0.##", CultureInfo.InvariantCulture);

    static string RigXml()
    {
        // Names go into the attributes without escaping, so those in Parts and States must contain
        // no XML special characters.
        var sb = new StringBuilder();
        sb.Append("<?xml version=\"1.0\" encoding=\"utf-8\"?>\n");
        sb.Append("<!-- Cut-out rig of the walker. Pixels from each picture's top-left corner, y down; angles in degrees, positive counter-clockwise on screen. -->\n");
        // The 472 is the standing height up to the ears: 104 below the hips, 196 - 36 = 160 up to
        // the neck and 214 - 6 = 208 from there to the ear tops. It is a literal, so it must
        // follow changes to those parts.
        sb.Append($"<Rig name=\"Walker\" root=\"Body\" feetBelowRoot=\"{F(FeetBelowRoot)}\" heightPixels=\"472\">\n");
        sb.Append("  <Parts>\n");
        foreach (var p in Parts)
        {
            sb.Append($"    <Part name=\"{p.Name}\" image=\"Character/{p.Name}\" width=\"{p.W}\" height=\"{p.H}\" pivotX=\"{F(p.Px)}\" pivotY=\"{F(p.Py)}\"");
            // A part without points closes its own element and skips the end tag below.
            if (p.Points.Length == 0) { sb.Append(" />\n"); continue; }
            sb.Append(">\n");
            foreach (var (n, x, y) in p.Points) sb.Append($"      <Point name=\"{n}\" x=\"{F(x)}\" y=\"{F(y)}\" />\n");
            sb.Append("    </Part>\n");
        }
        sb.Append("  </Parts>\n");
        sb.Append("  <!-- Back to front. 'at' is parent.point; a part's pivot is placed there. Eyes and mouth take the image of the pose's face. -->\n");
        sb.Append("  <Bones>\n");
        // The list follows drawing order, not descent: ArmBack comes before the Body it hangs on,
        // so a reader has to find parents by name. The last value names the key attribute that
        // turns the bone; a minus reverses it, and an empty one means no turn of its own.
        foreach (var (name, part, at, channel) in new[]
        {
            ("ArmBack", "Arm", "Body.shoulderBack", "armBack"), ("HandBack", "Hand", "ArmBack.hand", ""),
            ("LegBack", "Leg", "Body.hipBack", "legBack"), ("FootBack", "Foot", "LegBack.foot", "-legBack"),
            ("Body", "Body", "", "body"),
            ("LegFront", "Leg", "Body.hipFront", "legFront"), ("FootFront", "Foot", "LegFront.foot", "-legFront"),
            ("Head", "Head", "Body.neck", "head"), ("EyeBack", "Eye_*", "Head.eyeBack", ""), ("EyeFront", "Eye_*", "Head.eyeFront", ""),
            ("Mouth", "Mouth_*", "Head.mouth", ""),
            ("ArmFront", "Arm", "Body.shoulderFront", "armFront"), ("HandFront", "Hand|HandHold", "ArmFront.hand", ""),
        })
            sb.Append($"    <Bone name=\"{name}\" part=\"{part}\" at=\"{at}\" angle=\"{channel}\" />\n");
        sb.Append("  </Bones>\n");
        sb.Append("  <!-- The goal is drawn at HandHold.hold, upright, while a key has hold=\"true\". -->\n");
        sb.Append("  <States>\n");
        foreach (var (state, loop, keys) in States)
        {
            // The words are written out because a formatted bool would give "True" and "False"
            // with capitals.
            sb.Append($"    <State name=\"{state}\" loop=\"{(loop ? "true" : "false")}\">\n");
            foreach (var k in keys)
                sb.Append($"      <Key time=\"{F(k.Time)}\" body=\"{F(k.Body)}\" head=\"{F(k.Head)}\" armBack=\"{F(k.ArmBack)}\" armFront=\"{F(k.ArmFront)}\" legBack=\"{F(k.LegBack)}\" legFront=\"{F(k.LegFront)}\" lift=\"{F(k.Lift)}\" eyes=\"{k.Eyes}\" mouth=\"{k.Mouth}\" hold=\"{(k.Hold ? "true" : "false")}\" />\n");
            sb.Append("    </State>\n");
        }
        sb.Append("  </States>\n");
        sb.Append("</Rig>\n");
        return sb.ToString();
    }
}
