using System.Globalization;
using System.Numerics;
using System.Xml;
using System.Xml.Linq;
using Blockwalk.Engine;

namespace Blockwalk.Game.Scenes;

/// <summary>
/// The walker's cut-out rig as drawn by the content generator (<c>Character/rig.xml</c>): its parts with
/// their pivots and attachment points, its bones back to front, and the key poses of every state.
/// Pixels are from each picture's top-left corner, y down; angles are degrees counter-clockwise.
/// </summary>
public sealed class CharacterRig
{
    public sealed record Part(string Name, string Image, float Width, float Height, Vector2 Pivot, IReadOnlyDictionary<string, Vector2> Points);

    /// <summary>A bone: its part ("Eye_*" and "Hand|HandHold" pick their picture per key), where it hangs and which angle turns it.</summary>
    public sealed record Bone(string Name, string Part, string? AtBone, string? AtPoint, string? Channel, bool Negate);

    public sealed record Key(float Time, IReadOnlyDictionary<string, float> Angles, float Lift, string Eyes, string Mouth, bool Hold);

    public sealed record State(string Name, bool Loop, IReadOnlyList<Key> Keys);

    public required string Root { get; init; }
    public required float FeetBelowRoot { get; init; }
    public required float HeightPixels { get; init; }
    public required IReadOnlyDictionary<string, Part> Parts { get; init; }
    public required IReadOnlyList<Bone> Bones { get; init; }
    public required IReadOnlyList<State> States { get; init; }

    private static readonly string[] Channels = { "body", "head", "armBack", "armFront", "legBack", "legFront" };

    /// <summary>Reads a rig from its XML text; null (with the reason) when it is not a rig.</summary>
    public static CharacterRig? Parse(string text, out string? error)
    {
        error = null;
        try
        {
            // Shipped content, but read as any outside text is: no DTD, no external entities.
            using var reader = SafeXml.Reader(text, ResourceStore.DefaultMaxTextBytes);
            var doc = XDocument.Load(reader);
            var rig = doc.Root ?? throw new FormatException("no root");
            var parts = new Dictionary<string, Part>(StringComparer.Ordinal);
            foreach (var p in rig.Element("Parts")?.Elements("Part") ?? Enumerable.Empty<XElement>())
            {
                var points = p.Elements("Point").ToDictionary(x => Str(x, "name"), x => new Vector2(Num(x, "x"), Num(x, "y")), StringComparer.Ordinal);
                parts[Str(p, "name")] = new Part(Str(p, "name"), Str(p, "image"), Num(p, "width"), Num(p, "height"),
                    new Vector2(Num(p, "pivotX"), Num(p, "pivotY")), points);
            }
            var bones = new List<Bone>();
            foreach (var b in rig.Element("Bones")?.Elements("Bone") ?? Enumerable.Empty<XElement>())
            {
                string at = (string?)b.Attribute("at") ?? "";
                string angle = (string?)b.Attribute("angle") ?? "";
                int dot = at.IndexOf('.', StringComparison.Ordinal);
                bones.Add(new Bone(Str(b, "name"), Str(b, "part"),
                    dot > 0 ? at[..dot] : null, dot > 0 ? at[(dot + 1)..] : null,
                    angle.Length == 0 ? null : angle.TrimStart('-'), angle.StartsWith('-')));
            }
            var states = new List<State>();
            foreach (var s in rig.Element("States")?.Elements("State") ?? Enumerable.Empty<XElement>())
            {
                var keys = s.Elements("Key").Select(k => new Key(
                    Num(k, "time"),
                    Channels.ToDictionary(c => c, c => Num(k, c), StringComparer.Ordinal),
                    Num(k, "lift"), Str(k, "eyes"), Str(k, "mouth"),
                    string.Equals((string?)k.Attribute("hold"), "true", StringComparison.OrdinalIgnoreCase))).OrderBy(k => k.Time).ToList();
                if (keys.Count == 0) throw new FormatException("state " + Str(s, "name") + " has no key");
                states.Add(new State(Str(s, "name"), string.Equals((string?)s.Attribute("loop"), "true", StringComparison.OrdinalIgnoreCase), keys));
            }
            var result = new CharacterRig
            {
                Root = Str(rig, "root"), FeetBelowRoot = Num(rig, "feetBelowRoot"), HeightPixels = Num(rig, "heightPixels"),
                Parts = parts, Bones = bones, States = states,
            };
            foreach (var b in bones)
                if (b.AtBone is not null && !bones.Any(o => o.Name == b.AtBone)) throw new FormatException("bone " + b.Name + " hangs on no bone");
            return result;
        }
        catch (Exception e) when (e is XmlException or FormatException or ArgumentException or InvalidOperationException)
        {
            error = e.Message;
            return null;
        }
    }

    private static string Str(XElement e, string name) =>
        (string?)e.Attribute(name) ?? throw new FormatException($"<{e.Name}> has no {name}");

    private static float Num(XElement e, string name) =>
        float.TryParse(Str(e, name), NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v)
            ? v
            : throw new FormatException($"<{e.Name}> {name} is not a number");
}
