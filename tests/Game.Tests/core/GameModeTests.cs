/*
 * Pins down how GameMode tells state-bound components about a change of state: who is told, in
 * what order, and what happens when one change starts inside another. Each test builds its own
 * Level, which enters a headless host and creates the GameMode, then adds Bound components that
 * write to one shared journal. Registration happens in Start, so a test has to step the host after
 * Add before it can expect notifications. A journal entry is the component's name, + for enable or
 * - for disable, and the state passed to the call.
 */
using Blockwalk.Engine;
using Blockwalk.Game.Core;
using static Blockwalk.Game.Core.GameMode.States;

namespace Blockwalk.Game.Tests.Core;

public class GameModeTests
{
    /// <summary>A state-bound component that journals its notifications and can react inside a pass.</summary>
    public class Bound : GameState
    {
        /// <summary>
        /// Copied to st in Start, so it has to be set between AddComponent and the next host step.
        /// </summary>
        public GameMode.States wanted;
        public List<string>? journal;
        public bool callBase = true;
        public Action<Bound>? onEnable;

        protected override void Start()
        {
            // The state must be in place before base.Start, because that call does the
            // registering; with callBase false the component ends up in no list.
            st = wanted;
            if (callBase) base.Start();
        }

        public override void OnStateEnable(GameMode.States previousState)
        {
            // Written before the base call and before onEnable, so that a state change started by
            // the callback is journaled after the notification that caused it.
            journal?.Add($"{Name}+{previousState}");
            base.OnStateEnable(previousState);
            onEnable?.Invoke(this);
        }

        public override void OnStateDisable(GameMode.States nextState)
        {
            journal?.Add($"{Name}-{nextState}");
            base.OnStateDisable(nextState);
        }
    }

    private sealed class Level : IDisposable
    {
        public readonly HeadlessHost Host = new HeadlessHost().Enter();
        public readonly List<string> Journal = new();
        public readonly GameMode Mode;

        public Level()
        {
            // The field initializers have run by now, so the host is already entered when the
            // first GameObject is made.
            Mode = new GameObject("GameMode").AddComponent<GameMode>();
            Host.Step();
        }

        public Bound Add(string name, GameMode.States state, bool callBase = true)
        {
            var b = new GameObject(name).AddComponent<Bound>();
            b.wanted = state;
            b.journal = Journal;
            b.callBase = callBase;
            return b;
        }

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void Registration_brings_a_component_into_line_with_the_current_state_at_once()
    {
        using var level = new Level();
        Assert.Same(level.Mode, GameMode.instance);
        Assert.Equal(6, level.Mode.linkObjects.Count);
        level.Mode.ChangeState(Preparation);

        var gravity = level.Add("g", Gravity);
        var prep = level.Add("p", Preparation);
        level.Host.Step();

        // Preparation is already current when both register, so g is disabled at once and p
        // enabled, each being passed the current state.
        Assert.Equal(new[] { "g-Preparation", "p+Preparation" }, level.Journal);
        Assert.False(gravity.Enabled);
        Assert.True(prep.Enabled);
    }

    [Fact]
    public void Changing_state_disables_the_old_components_before_enabling_the_new_ones()
    {
        using var level = new Level();
        level.Mode.ChangeState(Preparation);
        var p1 = level.Add("p1", Preparation);
        var p2 = level.Add("p2", Preparation);
        var g = level.Add("g", Gravity);
        level.Host.Step();
        level.Journal.Clear();

        level.Mode.ChangeState(Gravity);
        // The disable pass hands over the state being entered and the enable pass the one being
        // left, hence "p1-Gravity" but "g+Preparation".
        Assert.Equal(new[] { "p1-Gravity", "p2-Gravity", "g+Preparation" }, level.Journal);
        Assert.Equal(Gravity, level.Mode.currentState);
        Assert.False(p1.Enabled);
        Assert.True(g.Enabled);

        // Changing to the current state runs both passes over the same list, in list order.
        level.Journal.Clear();
        level.Mode.ChangeState(Gravity);
        Assert.Equal(new[] { "g-Gravity", "g+Gravity" }, level.Journal);
    }

    [Fact]
    public void A_state_change_inside_a_pass_continues_over_the_new_states_list_from_the_next_index()
    {
        using var level = new Level();
        // Each list needs three entries: the inner change happens at index 1, so the outer pass
        // still has index 2 to visit, and p2 is told twice while p0 and p1 are told once.
        level.Add("g0", Gravity);
        var g1 = level.Add("g1", Gravity);
        level.Add("g2", Gravity);
        level.Add("p0", Preparation);
        level.Add("p1", Preparation);
        level.Add("p2", Preparation);
        level.Host.Step();
        level.Mode.ChangeState(Gravity);
        level.Journal.Clear();

        // g1 changes the state while the enable pass of Gravity runs.
        g1.onEnable = b =>
        {
            // Cleared first, so the callback changes the state a single time.
            b.onEnable = null;
            level.Mode.ChangeState(Preparation);
        };
        var entered = new List<GameMode.States>();
        level.Mode.StateEntered += entered.Add;
        level.Mode.ChangeState(Gravity);

        Assert.Equal(new[]
        {
            "g0-Gravity", "g1-Gravity", "g2-Gravity",
            "g0+Gravity", "g1+Gravity",
            // the inner change: Gravity's list is disabled, Preparation's enabled
            "g0-Preparation", "g1-Preparation", "g2-Preparation",
            "p0+Gravity", "p1+Gravity", "p2+Gravity",
            // the outer enable pass resumes at index 2 of the now current Preparation list
            "p2+Gravity",
        }, level.Journal);
        Assert.Equal(Preparation, level.Mode.currentState);
        // Whoever watches the states hears of both, in the order they were entered, though Gravity lasted no frame.
        Assert.Equal(new[] { Gravity, Preparation }, entered);
    }

    [Fact]
    public void Double_registration_keeps_one_entry_but_notifies_both_times()
    {
        using var level = new Level();
        var g = level.Add("g", Gravity);
        level.Host.Step();
        level.Mode.RegisterState(g);
        // The first entry comes from Start and the second from the explicit call; both are
        // disables because the state is still WaitLoading.
        Assert.Equal(new[] { "g-WaitLoading", "g-WaitLoading" }, level.Journal);
        Assert.Single(level.Mode.linkObjects[(int)Gravity]);
    }

    [Fact]
    public void Count_components_and_components_that_skip_the_base_start_are_never_notified()
    {
        using var level = new Level();
        var none = level.Add("none", Count);
        var skip = level.Add("skip", Preparation, callBase: false);
        level.Host.Step();
        level.Mode.ChangeState(Preparation);
        level.Mode.ChangeState(Gravity);
        Assert.Empty(level.Journal);
        // Neither was ever disabled, since none went through base.Start without registering and
        // skip never reached it.
        Assert.True(none.Enabled);
        Assert.True(skip.Enabled);
        Assert.All(level.Mode.linkObjects, list => Assert.Empty(list));
        level.Mode.UnRegisterState(none); // not registered: nothing happens
    }

    [Fact]
    public void A_destroyed_component_is_no_longer_notified()
    {
        using var level = new Level();
        var p = level.Add("p", Preparation);
        level.Add("q", Preparation);
        level.Host.Step();
        EngineObject.Destroy(p.GameObject);
        level.Host.Step();
        // Drops the entries made on registration, leaving just what the change below causes.
        level.Journal.Clear();
        level.Mode.ChangeState(Preparation);
        Assert.Equal(new[] { "q+WaitLoading" }, level.Journal);
    }

    [Fact]
    public void The_input_marker_is_live_exactly_during_preparation()
    {
        using var level = new Level();
        var marker = new GameObject("input").AddComponent<GameInputManager>();
        level.Host.Step();
        // The marker binds itself to Preparation, and is disabled on registering because the level
        // starts in WaitLoading.
        Assert.Equal(Preparation, marker.state);
        Assert.False(marker.Enabled);
        level.Mode.ChangeState(Preparation);
        Assert.True(marker.Enabled);
        level.Mode.ChangeState(Resolve);
        Assert.False(marker.Enabled);
    }
}
