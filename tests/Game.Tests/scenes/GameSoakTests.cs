using System.Globalization;
using System.Numerics;
using Blockwalk.Engine;
using Blockwalk.Game.Core;
using Blockwalk.Game.Level;
using Blockwalk.Game.Scenes;
using Blockwalk.Game.Worlds;

namespace Blockwalk.Game.Tests.Scenes;

/// <summary>
/// The whole game, headless with its real physics, put through thousands of random presses, drags, taps,
/// back presses, typing and waits from a seeded random source, over every screen they reach. After each
/// step: no error on the log and no exception, a level that is shown lies inside the view with its grid,
/// strip and pieces, and every profile file still reads; now and then, and at the end, the back key leads
/// to the profile screen, where the counts of objects and bodies come back to what they were.
/// A failing run names its seed and step; BLOCKWALK_SOAK_SEED and BLOCKWALK_SOAK_STEPS replay it.
/// </summary>
[Collection(Blockwalk.Game.Tests.RealTimeCollection.Name)]
public sealed class GameSoakTests : IDisposable
{
    private const int DefaultSeed = 20270101;
    private const int DefaultSteps = 10000;
    // Steps between two walks back to the profile screen.
    private const int CheckpointEvery = 500;

    // The promotion service on this machine: its banners and its button are there before the first step, so
    // that the random steps (which never wait for the network) find the promotion screen and its gate.
    private readonly Promotion.PromoFixture promo = new();

    public void Dispose() => promo.Dispose();

    private static int Setting(string name, int fallback) =>
        int.TryParse(Environment.GetEnvironmentVariable(name), NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : fallback;

    [Fact]
    public void The_whole_game_survives_ten_thousand_random_steps()
    {
        int seed = Setting("BLOCKWALK_SOAK_SEED", DefaultSeed);
        int steps = Setting("BLOCKWALK_SOAK_STEPS", DefaultSteps);
        promo.List = string.Join("&", Promotion.PromoFixture.Img(promo.Picture("main", 30, 10)), Promotion.PromoFixture.Link("https://store.example/main"),
            Promotion.PromoFixture.Img(promo.Picture("mini", 10, 10)), Promotion.PromoFixture.Link("https://store.example/mini"));
        promo.Info = promo.Picture("button", 20, 20) + "\nhttps://store.example/button";
        promo.Visit(playScene: true).UntilPlaced();
        Assert.True(promo.RunUntil(() => promo.Region!.Button.IsReady), "the promotion button never came");
        new Soak(promo.Host!, promo.Scene!, seed).Run(steps);
        // A grown-up's answer opened a link now and then; a wrong one never did (the gate's own tests count them).
        Assert.All(promo.Host!.Platform.OpenedUrls, u => Assert.StartsWith("https://store.example/", u));
    }

    private sealed class Soak
    {
        private readonly HeadlessHost host;
        private readonly int seed;
        private readonly Random random;
        private readonly MainScene scene;
        private readonly ProfileScreenParts profiles;
        private readonly Dictionary<string, DateTime> profileFiles = new(StringComparer.Ordinal);
        private readonly List<string> recent = new();
        private readonly HashSet<string> screensSeen = new(StringComparer.Ordinal);
        private (int Objects, int Bodies)? home;
        private int step;

        public Soak(HeadlessHost host, MainScene scene, int seed)
        {
            this.host = host;
            this.seed = seed;
            this.scene = scene;
            random = new Random(seed);
            profiles = scene.ProfileScreen.Parts;
            host.RunFrames(3);
        }

        public void Run(int steps)
        {
            for (step = 0; step < steps; step++)
            {
                var action = Act();
                Remember(action);
                Check(action);
                if (step % CheckpointEvery == CheckpointEvery - 1) BackHome();
            }
            BackHome();
            Assert.True(levelChecks > 0, $"seed {seed}: no level was ever seen at rest to be checked in the view");
            // The steps are random, but so many of them reach every part of the game.
            foreach (var screen in new[] { "profile screen", "editor", "world menu", "level", "story", "promotion", "gate" })
                Assert.True(screensSeen.Contains(screen), $"seed {seed}: {steps} steps never reached the {screen} (seen: {string.Join(", ", screensSeen)})");
        }

        private static readonly string[] PlayersChoiceRefused = { "A profile named '" };
        private int errorsSeen;

        // How many times a level at rest was checked to lie in the view.
        private int levelChecks;

        private void Remember(string action)
        {
            recent.Add(step.ToString(CultureInfo.InvariantCulture) + ": " + action);
            if (recent.Count > 12) recent.RemoveAt(0);
        }

        private void Fail(string what) =>
            Assert.Fail($"soak seed {seed} failed at step {step}: {what}\nlast steps:\n  {string.Join("\n  ", recent)}\n"
                        + "last log lines:\n  " + string.Join("\n  ", host.Log.Lines.TakeLast(40).Select(l => l.ToString())) + "\n"
                        + "profile files: " + string.Join(", ", Directory.Exists(ProfileFiles.Folder) ? Directory.GetFiles(ProfileFiles.Folder).Select(f => "'" + Path.GetFileName(f) + "'") : Array.Empty<string>()) + "\n"
                        + $"replay: BLOCKWALK_SOAK_SEED={seed} BLOCKWALK_SOAK_STEPS={step + 1} dotnet test tests/Game.Tests -c Release --filter GameSoakTests");

        private void Frames(int n)
        {
            for (int i = 0; i < n; i++)
            {
                try
                {
                    host.Step();
                }
                catch (Exception e)
                {
                    Fail("the frame threw " + e);
                }
                // The quit panel's ✓ and a second back press end the game: the host would close the window here.
                if (host.Runtime.QuitRequested) host.Runtime.QuitRequested = false;
            }
        }

        // Everything under the scene's roots that is live, of one kind.
        private List<T> Live<T>() where T : Component
        {
            var found = new List<T>();
            foreach (var root in host.Scene.Roots)
                if (root.ActiveInHierarchy)
                    found.AddRange(root.GetComponentsInChildren<T>().Where(c => c.Enabled));
            return found;
        }

        private static bool OnScreen(Vector2 p, float margin = 0) =>
            p.X >= -margin && p.Y >= -margin && p.X <= Screen.Width + margin && p.Y <= Screen.Height + margin;

        private Vector2 RandomPoint() => new(random.NextSingle() * Screen.Width, random.NextSingle() * Screen.Height);

        private Vector2 ScreenOf(Vector3 world)
        {
            var s = Camera.Main!.WorldToScreenPoint(world);
            return new Vector2(s.X, s.Y);
        }

        private string Act()
        {
            int roll = random.Next(100);
            // In a level, pieces are what a child mostly touches.
            if (scene.LevelStage.Root.ActiveInHierarchy && random.Next(3) == 0) roll = 40;
            if (roll < 38)
            {
                var buttons = Live<UIButton>().Where(b => b.Interactable && b.GetComponent<UIRect>() is { } r && OnScreen(r.ScreenRect.Center)).ToList();
                // Ending the game ends the soak: the quit panel's ✓ is the one button left alone.
                buttons.Remove(profiles.QuitYes);
                if (buttons.Count > 0)
                {
                    var b = buttons[random.Next(buttons.Count)];
                    host.Tap(b.GetComponent<UIRect>()!.ScreenRect.Center);
                    Frames(1 + random.Next(20));
                    return "tap button " + b.GameObject.Name;
                }
            }
            if (roll < 60)
            {
                var pieces = Live<PuzzlePieceDrag>().Where(p => OnScreen(ScreenOf(p.Transform.Position))).ToList();
                if (pieces.Count > 0)
                {
                    var piece = pieces[random.Next(pieces.Count)];
                    var from = ScreenOf(piece.Transform.Position);
                    var grid = scene.LevelStage.Area.Grid;
                    // Mostly onto a cell of the grid, where physics judges it; now and then anywhere.
                    var to = random.Next(4) > 0
                        ? ScreenOf(grid.CoordinateToWorldPosition(new Vector2(random.Next(8), random.Next(5))))
                        : RandomPoint();
                    int moves = 2 + random.Next(12);
                    host.BeginTouch(0, from);
                    Frames(1 + random.Next(4));
                    for (int i = 1; i <= moves; i++)
                    {
                        host.MoveTouch(0, Vector2.Lerp(from, to, i / (float)moves));
                        Frames(1);
                    }
                    host.EndTouch(0, to);
                    Frames(1 + random.Next(30));
                    return $"drag {piece.GameObject.Name} to {to.X:0},{to.Y:0}";
                }
            }
            if (roll < 75)
            {
                var at = RandomPoint();
                host.Tap(at);
                Frames(1 + random.Next(10));
                return $"tap {at.X:0},{at.Y:0}";
            }
            if (roll < 83)
            {
                BackOrStay();
                Frames(1 + random.Next(30));
                return "back";
            }
            if (roll < 88)
            {
                const string letters = "abcxyzéüßж翔 ";
                var text = new string(Enumerable.Range(0, 1 + random.Next(6)).Select(_ => letters[random.Next(letters.Length)]).ToArray());
                host.Type(text);
                Frames(1 + random.Next(3));
                return "type '" + text + "'";
            }
            int wait = 1 + random.Next(90);
            Frames(wait);
            return "wait " + wait;
        }

        private void Check(string action)
        {
            foreach (var error in host.Log.Errors.Skip(errorsSeen))
            {
                errorsSeen++;
                // The player's own choice refused, as the editor refuses it: random typing does make a name twice.
                if (PlayersChoiceRefused.Any(e => error.StartsWith(e, StringComparison.Ordinal) && error.Contains(" already exists", StringComparison.Ordinal))) continue;
                Fail("after " + action + " the log has an error: " + error);
            }
            SeeScreens();
            CheckLevelInView(action);
            CheckProfileFiles(action);
        }

        private void SeeScreens()
        {
            if (profiles.MainMenu.ActiveInHierarchy) screensSeen.Add("profile screen");
            if (profiles.EditorWindow.ActiveInHierarchy) screensSeen.Add("editor");
            if (scene.WorldMenu.Parts.Screen.ActiveInHierarchy) screensSeen.Add("world menu");
            if (scene.LevelStage.Root.ActiveInHierarchy) screensSeen.Add("level");
            if (scene.StoryFrame.Root.ActiveInHierarchy) screensSeen.Add("story");
            if (scene.Promotion.Panel.ActiveInHierarchy) screensSeen.Add("promotion");
            if (scene.Promotion.Gate.GameObject.ActiveInHierarchy) screensSeen.Add("gate");
        }

        // A level at rest: its grid's corners, and every piece lying in the strip or on the grid, on the screen.
        private void CheckLevelInView(string action)
        {
            if (!scene.LevelStage.Root.ActiveInHierarchy) return;
            var area = scene.LevelStage.Area;
            if (area.Mode.currentState != GameMode.States.Preparation) return;
            var pieces = Live<PuzzlePieceDrag>();
            if (pieces.Count == 0 || pieces.Any(p => p.statu is not (PuzzlePieceDrag.Estatut.WaitingInGarbage or PuzzlePieceDrag.Estatut.WaitingPuzzleSpace))) return;
            // Still zooming in or out: the level is not the screen's yet.
            if (MathF.Abs(Camera.Main!.OrthographicSize - 10 * WorldMenu.CameraSize) > 0.01f) return;
            levelChecks++;
            var grid = area.Grid;
            foreach (var corner in new[] { Vector2.Zero, new Vector2(7, 4) })
                if (!OnScreen(ScreenOf(grid.CoordinateToWorldPosition(corner)), 1))
                    Fail($"after {action} the grid's cell {corner} lies off the screen at {ScreenOf(grid.CoordinateToWorldPosition(corner))}");
            foreach (var p in pieces)
                if (!OnScreen(ScreenOf(p.Transform.Position), 1))
                    Fail($"after {action} piece {p.GameObject.Name} ({p.statu}) lies off the screen at {ScreenOf(p.Transform.Position)}");
        }

        // Each profile file that changed since the last look must read back.
        private void CheckProfileFiles(string action)
        {
            if (!Directory.Exists(ProfileFiles.Folder)) return;
            foreach (var file in Directory.GetFiles(ProfileFiles.Folder, "*.xml"))
            {
                var written = File.GetLastWriteTimeUtc(file);
                if (profileFiles.TryGetValue(file, out var known) && known == written) continue;
                profileFiles[file] = written;
                if (ProfileData.Load(file) is null) Fail($"after {action} the profile file '{Path.GetFileName(file)}' does not read back");
            }
        }

        // Back presses, with time for each screen to go, until the profile screen shows; there the scene holds
        // as many objects and bodies as the first time it was come back to (levels, stories and banners gone).
        private void BackHome()
        {
            for (int press = 0; press < 12 && !AtHome(); press++)
            {
                BackOrStay();
                Frames(150);
            }
            Remember("back to the profile screen");
            if (!AtHome())
            {
                screensSeen.Clear();
                SeeScreens();
                Fail("twelve back presses did not lead to the profile screen; showing: " + string.Join(", ", screensSeen)
                     + $" (main menu {profiles.MainMenu.ActiveInHierarchy}, editor {profiles.EditorWindow.ActiveInHierarchy}, quit panel {profiles.QuitPanel.ActiveInHierarchy},"
                     + $" stage {scene.LevelStage.Root.ActiveInHierarchy}, world menu {scene.WorldMenu.Parts.Screen.ActiveInHierarchy})");
            }
            var counts = (Objects: host.Scene.Roots.Sum(Count), Bodies: host.Runtime.Physics.BodyCount);
            home ??= counts;
            if (counts.Objects > home.Value.Objects + 40 || counts.Bodies > home.Value.Bodies + 4)
                Fail($"back on the profile screen the scene holds {counts.Objects} objects and {counts.Bodies} bodies, first {home.Value.Objects} and {home.Value.Bodies}");
        }

        // With the quit panel open a back press ends the game: its ✗ is pressed instead, unless the promotion
        // panel is over it (whose back key is taken first, by the panel).
        private void BackOrStay()
        {
            if (profiles.QuitPanel.ActiveInHierarchy && !scene.Promotion.Panel.ActiveInHierarchy)
                host.Tap(profiles.QuitNo.GetComponent<UIRect>()!.ScreenRect.Center);
            else host.PressBack();
        }

        private bool AtHome() => profiles.MainMenu.ActiveInHierarchy && !profiles.EditorWindow.ActiveInHierarchy && !profiles.QuitPanel.ActiveInHierarchy
                                 && !scene.LevelStage.Root.ActiveInHierarchy && !scene.WorldMenu.Parts.Screen.ActiveInHierarchy;

        private static int Count(GameObject o)
        {
            int n = 1;
            foreach (var child in o.Transform.Children) n += Count(child.GameObject);
            return n;
        }
    }
}
