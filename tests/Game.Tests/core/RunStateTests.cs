/*
 * Guards the rule that what one run holds does not leak into another. A reflection scan collects
 * the static fields of the engine and game assemblies, sets aside those that cannot change, and
 * fails on the rest unless they carry a stated reason. The other two tests try the rule live: one
 * switches between two headless hosts on a single thread, the other replays a level on a worker
 * thread while another level keeps stepping. There the order of Enter calls matters, because the
 * statics answer for the host entered last.
 */
using System.Reflection;
using System.Runtime.CompilerServices;
using Blockwalk.Engine;
using Blockwalk.Game.Core;
using Blockwalk.Game.Input;
using Blockwalk.Game.Scenes;
using Blockwalk.Game.Solver;
using Blockwalk.Game.Tests.Scenes;

namespace Blockwalk.Game.Tests.Core;

/// <summary>What one run holds stays in that run: statics are either the run's (through its state) or run-free.</summary>
public class RunStateTests
{
    // A static that a field of this kind holds cannot change once set: readonly value types, strings, delegates,
    // types, tables (arrays of such values, or read-only views, that the code only reads) and the game's own objects
    // whose every field is readonly.
    private static bool Constant(FieldInfo f)
    {
        // A const is literal but not init-only to reflection, so it must pass here before the next
        // line rejects it.
        if (f.IsLiteral) return true;
        if (!f.IsInitOnly) return false;
        // An array is judged by its innermost element: a readonly int[][] unwraps to int and
        // passes as a value type.
        var t = f.FieldType;
        while (t.IsArray) t = t.GetElementType()!;
        if (t.IsValueType || t == typeof(string) || t == typeof(Type) || typeof(Delegate).IsAssignableFrom(t)) return true;
        // Reflection names the open generic type IReadOnlyList`1, hence a prefix match; a List<T>
        // field gets no pass here.
        if (t.IsInterface && t.IsGenericType && t.GetGenericTypeDefinition().Name.StartsWith("IReadOnly", StringComparison.Ordinal)) return true;
        return Ours(t) && AllFields(t).All(i => i.IsInitOnly);
    }

    private static bool Ours(Type t) => t.Assembly == typeof(GameRuntime).Assembly || t.Assembly == typeof(GameRun).Assembly;

    private static IEnumerable<FieldInfo> AllFields(Type t)
    {
        // GetFields leaves out the private fields of base classes, so the chain is walked level by
        // level, ending at the first base outside both assemblies.
        for (var k = t; k is not null && Ours(k); k = k.BaseType)
            foreach (var f in k.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                yield return f;
    }

    private static IEnumerable<FieldInfo> StaticFields(Assembly assembly) =>
        from type in assembly.GetTypes()
        // Closures' cached delegates and state machines are the compiler's, made once and never changed.
        where !type.IsDefined(typeof(CompilerGeneratedAttribute)) && !type.Name.StartsWith('<')
        from f in type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
        where !Constant(f)
        select f;

    [Fact]
    public void Every_changeable_static_of_the_engine_and_the_game_says_why_it_may_outlive_a_run()
    {
        // The pattern fails a missing attribute, a null reason and an empty one alike, so a bare
        // mark does not excuse a field.
        var unexplained = new[] { typeof(GameRuntime).Assembly, typeof(GameRun).Assembly }
            .SelectMany(StaticFields)
            .Where(f => f.GetCustomAttribute<RunFreeAttribute>() is not { Reason.Length: > 0 })
            .Select(f => f.DeclaringType!.FullName + "." + f.Name)
            .ToList();
        Assert.True(unexplained.Count == 0,
            "Keep these in the run's state (GameRuntime.Local), or mark them [RunFree(why)]:\n" + string.Join("\n", unexplained));
    }

    [Fact]
    public void Two_runs_on_one_thread_each_keep_their_own_map_mode_and_locks()
    {
        using var first = new HeadlessHost().Enter();
        var firstArea = PlayArea.Build();
        first.Step();
        // Both values differ from the false and 0 expected of the second run, so a shared static
        // would show.
        PuzzlePieceDrag.lockTouch = true;
        ManageKinematic.nbPieces = 3;

        using var second = new HeadlessHost().Enter();
        Assert.Null(LevelMap.instance);
        Assert.Null(GameMode.instance);
        Assert.Null(TouchEventManager.instance);
        Assert.False(PuzzlePieceDrag.lockTouch);
        Assert.Equal(0, ManageKinematic.nbPieces);
        var secondArea = PlayArea.Build();
        second.Step();
        Assert.Same(secondArea.Map, LevelMap.instance);

        // Going back to the first host must restore its values although the second has since built
        // and stepped its own area.
        first.Enter();
        Assert.Same(firstArea.Map, LevelMap.instance);
        Assert.Same(firstArea.Mode, GameMode.instance);
        Assert.True(PuzzlePieceDrag.lockTouch);
        Assert.Equal(3, ManageKinematic.nbPieces);
    }

    [Fact]
    public void A_replay_on_a_worker_leaves_a_level_in_play_untouched()
    {
        using var play = new PlayFixture("Meadow_1");
        var map = LevelMap.instance;
        var mode = GameMode.instance;
        var dispatcher = TouchEventManager.instance;
        var level = LevelData.Load("Resources/Levels/Meadow_1.xml")!;

        bool[]? held = null;
        Exception? failed = null;
        var worker = new Thread(() =>
        {
            // An exception escaping a thread would end the test process, so it is kept and
            // asserted on the test's own thread.
            try
            {
                using var replay = new HoldReplay(level, "Meadow_1");
                held = replay.Judge(new[] { (0, 3, 0) });
            }
            catch (Exception e)
            {
                failed = e;
            }
        });
        worker.Start();
        // The level goes on playing while the worker judges.
        while (worker.IsAlive) play.Host.Step();
        worker.Join();

        // Checked before the result, so a crash in the replay is reported as itself and not as a
        // missing verdict.
        Assert.Null(failed);
        Assert.NotNull(held);
        Assert.Same(map, LevelMap.instance);
        Assert.Same(mode, GameMode.instance);
        Assert.Same(dispatcher, TouchEventManager.instance);
        Assert.Equal(GameMode.States.Preparation, GameMode.instance!.currentState);
    }
}
