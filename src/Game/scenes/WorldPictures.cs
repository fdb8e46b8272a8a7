using Blockwalk.Engine;
using Blockwalk.Game.Worlds;

namespace Blockwalk.Game.Scenes;

/// <summary>
/// Keeps on the graphics card the worlds' pictures the player is near, and only those: the menu pictures of the
/// world in view and of its neighbours, the level art of the world in view, the first page of its story, and
/// every page while the story plays. A picture is decoded on a worker as soon as it is wanted and uploaded a few
/// a frame once decoded, so the frame that first draws it finds it ready; a world the player has gone far from
/// lets its pictures go, and they come back the same way. On the profile screen only the menu pictures of the
/// world that play would show are kept: the world menu shows one world, and its neighbours decode while it stands.
/// </summary>
public sealed class WorldPictures : Component
{
    /// <summary>Pixels uploaded in one frame at most (about a world's backdrop).</summary>
    public const int PixelsPerFrame = 1_000_000;

    private readonly List<Texture2D[]> menus = new();
    private readonly List<Texture2D[]> levels = new();
    private readonly List<Texture2D[]> stories = new();
    // Every world picture, each once, with whether it is wanted now.
    private readonly Dictionary<Texture2D, bool> all = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<Texture2D> keptAlways = new(ReferenceEqualityComparer.Instance);
    // Wanted and not yet on the card, nearest first.
    private readonly List<Texture2D> pending = new(64);
    private readonly List<Texture2D> scratch = new(128);

    public WorldManager? Manager { get; set; }

    private int shownWorld = -1;
    private int shownMode = -1;

    /// <summary>The pictures kept at the moment (for tests and the log).</summary>
    public int WantedCount { get; private set; }

    /// <summary>Reads the worlds' picture lists; pictures named in <paramref name="keep"/> (the first screen's) are never let go.</summary>
    public void Build(WorldsManifest manifest, IEnumerable<string> keep)
    {
        foreach (var path in keep)
            if (Resources.Load<Texture2D>(path) is { } t) keptAlways.Add(t);
        foreach (var w in manifest.Worlds)
        {
            var menu = new List<string> { w.Picture, w.Background.Image, w.EndOn, w.EndOff };
            foreach (var l in w.Levels) menu.AddRange(new[] { l.IconOn, l.IconOff, l.Goal });
            var level = new List<string> { w.Background.Image, w.GroundLeft.Image, w.GroundRight.Image, w.FloorTop };
            level.AddRange(w.OnFloor);
            level.AddRange(w.InFloor);
            menus.Add(Textures(menu));
            levels.Add(Textures(level));
            stories.Add(Textures(w.Story));
        }
    }

    private Texture2D[] Textures(IEnumerable<string> paths)
    {
        var list = new List<Texture2D>();
        foreach (var p in paths.Distinct(StringComparer.Ordinal))
        {
            if (string.IsNullOrEmpty(p) || Resources.Load<Texture2D>(p) is not { } t) continue;
            list.Add(t);
            all.TryAdd(t, false);
        }
        return list.ToArray();
    }

    // 0: the profile screen; 1: the worlds (menu or level); 2: a story playing.
    private int Mode()
    {
        if (Manager is not { } m || m.instantiateWorld.Count == 0) return 0;
        return m.playStory ? 2 : 1;
    }

    protected override void Update()
    {
        // Without a graphics card there is nothing to keep: no picture is decoded for it.
        if (GameRuntime.Current.Renderer is not { } renderer || menus.Count == 0) return;
        int world = Math.Clamp(Swipe.currentWorld, 0, menus.Count - 1), mode = Mode();
        if (world != shownWorld || mode != shownMode)
        {
            shownWorld = world;
            shownMode = mode;
            Want(world, mode, renderer);
        }
        if (pending.Count == 0) return;
        long pixels = 0;
        for (int i = 0; i < pending.Count && pixels < PixelsPerFrame;)
        {
            var t = pending[i];
            if (!t.IsDecoded)
            {
                i++;
                continue;
            }
            renderer.Prepare(t);
            pixels += (long)t.Width * t.Height;
            pending.RemoveAt(i);
        }
    }

    private void Want(int world, int mode, IFrameRenderer renderer)
    {
        scratch.Clear();
        // Nearest first: what the view shows now, then the neighbours the arrows glide to, then what a level may need.
        scratch.AddRange(menus[world]);
        if (mode > 0)
        {
            if (world > 0) scratch.AddRange(menus[world - 1]);
            if (world + 1 < menus.Count) scratch.AddRange(menus[world + 1]);
            scratch.AddRange(levels[world]);
            if (stories[world].Length > 0) scratch.Add(stories[world][0]);
            if (mode == 2) scratch.AddRange(stories[world]);
        }
        // A picture that two worlds share stays while either is wanted.
        foreach (var t in scratch) all[t] = true;
        int wanted = 0;
        foreach (var (t, keep) in all)
        {
            if (keep || keptAlways.Contains(t)) { wanted++; continue; }
            renderer.Release(t);
            t.ReleasePixels();
        }
        pending.Clear();
        foreach (var t in scratch)
        {
            if (renderer.IsPrepared(t) || pending.Contains(t)) continue;
            t.DecodeAhead();
            pending.Add(t);
        }
        foreach (var t in scratch) all[t] = false;
        WantedCount = wanted;
    }
}
