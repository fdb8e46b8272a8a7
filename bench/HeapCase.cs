using Blockwalk.Engine;
using Blockwalk.Game.Scenes;
using Blockwalk.Game.Worlds;

namespace Blockwalk.Bench;

/// <summary>
/// The managed heap over a long run, headless: every level of every world opened from its button and left
/// again, round after round, with the heap measured after a full collection once <c>first</c> levels were
/// played and again after <c>last</c>. What a level leaves behind shows as growth between the two.
/// </summary>
public static class HeapCase
{
    public static int Run(int first, int last)
    {
        var data = Directory.CreateTempSubdirectory("blockwalk-bench-heap-").FullName;
        using (var host = new HeadlessHost(new RuntimeOptions { PersistentDataPath = data, ResourcesRoot = Path.Combine(AppContext.BaseDirectory, "Resources") }).Enter())
        {
            // As the program keeps them: its lines go to a file, and only the latest stay in memory.
            host.Log.MaxKeptLines = Blockwalk.Game.BlockwalkGame.KeptLogLines;
            var manifest = WorldsManifest.Load();
            // Every level open, so each one's button starts it.
            ProfileFiles.Create(ProfileData.CreateNew("Heap", new Color(0, 0, 1, 1), true,
                manifest.Worlds.Select(w => (w.Name, (IReadOnlyList<bool>)w.Levels.Select(_ => false).ToArray())).ToArray()));
            var scene = MainScene.Build();
            host.RunFrames(3);
            scene.ProfileScreen.Parts.Play.Click();
            host.RunFrames(3);
            var menu = scene.WorldMenu.Parts;
            var levels = new List<(int World, int Level)>();
            for (int w = 0; w < manifest.Worlds.Count; w++)
                for (int l = 0; l < manifest.Worlds[w].Levels.Count; l++) levels.Add((w, l));
            double heapFirst = 0;
            for (int i = 1; i <= last; i++)
            {
                var (w, l) = levels[(i - 1) % levels.Count];
                var manager = menu.Manager.worldInfos[w].levelManager!;
                bool shown = false;
                void Shown() => shown = true;
                manager.LevelShown += Shown;
                menu.Manager.GetLevelInfo(w, l)!.GetComponent<UIButton>()!.Click();
                if (!host.RunUntil(() => shown, 900)) throw new InvalidOperationException($"level {w},{l} was never shown");
                manager.LevelShown -= Shown;
                host.RunFrames(10);
                manager.GoBackToMenu();
                if (!host.RunUntil(() => menu.ButtonsMenu.ActiveSelf && menu.MenuShown.ActiveSelf, 900)) throw new InvalidOperationException("the menu never came back");
                if (i == first) heapFirst = Heap();
            }
            Cases.Stat("first", first);
            Cases.Stat("last", last);
            Cases.Stat("heapFirst", heapFirst);
            Cases.Stat("heapLast", Heap());
        }
        Directory.Delete(data, recursive: true);
        return 0;
    }

    private static double Heap()
    {
        for (int i = 0; i < 3; i++)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
        }
        return GC.GetTotalMemory(forceFullCollection: true) / 1048576.0;
    }
}
