/*
 * Pins down the rules of the plain state machine: which child is active, the order of its events,
 * which changes it refuses, and what reaches the transition trail. Tests build a machine through
 * the fixture, usually attach listeners that write into one shared event list, change state by
 * name, by object or through a child's State, and compare the list with an exact sequence. The
 * fixture makes these machines verbose, so refusals can also be read from its captured log lines.
 */
using Quillory.Engine;

namespace Quillory.Game.Tests.UI;

public sealed class StateMachineTests : IDisposable
{
    private readonly ScreenFixture _fixture = new();
    private readonly List<string> _events = [];

    private GameObject Child(StateMachine machine, string name) => machine.gameObject.Find(name)!;

    private static string[] ActiveChildren(StateMachine machine) =>
        [.. machine.gameObject.children.Where(c => c.activeSelf).Select(c => c.name)];

    /// <summary>
    /// Call this after any setup changes whose events should stay out of the list, because
    /// recording starts at once.
    /// </summary>
    private void Listen(StateMachine machine)
    {
        machine.OnStateExited.AddListener(s => _events.Add("exited " + s.name));
        // The suffix appears if the child is already active when the event fires. The expected
        // sequences have no suffix, so listeners run before the new child is switched on.
        machine.OnStateEntered.AddListener(s => _events.Add("entered " + s.name + (s.activeSelf ? " (active)" : "")));
        machine.OnFirstStateEntered.AddListener(() => _events.Add("first entered"));
        machine.OnFirstStateExited.AddListener(() => _events.Add("first exited"));
        machine.OnLastStateEntered.AddListener(() => _events.Add("last entered"));
        machine.OnLastStateExited.AddListener(() => _events.Add("last exited"));
    }

    [Fact]
    public void At_scene_start_every_child_is_inactive_and_the_default_state_is_entered()
    {
        var withDefault = _fixture.BuildPlain(["A", "B", "C"], m => m.defaultState = m.gameObject.Find("B"));
        Assert.Equal(["B"], ActiveChildren(withDefault));
        Assert.Same(Child(withDefault, "B"), withDefault.currentState);

        // Without a default state the machine still switches its children off at start, but it
        // enters none of them.
        var withoutDefault = _fixture.BuildPlain(["A", "B", "C"]);
        Assert.Empty(ActiveChildren(withoutDefault));
        Assert.Null(withoutDefault.currentState);
    }

    [Fact]
    public void Only_the_current_child_is_active_and_each_change_exits_before_it_enters()
    {
        var machine = _fixture.BuildPlain(["A", "B", "C"]);
        Listen(machine);

        Assert.Same(Child(machine, "A"), machine.ChangeState("A"));
        Assert.Same(Child(machine, "C"), machine.ChangeState(Child(machine, "C")));
        Assert.Equal(["C"], ActiveChildren(machine));

        machine.Exit(false);

        Assert.Empty(ActiveChildren(machine));
        Assert.Null(machine.currentState);
        // The first and last events come just before the general event of the same step, and
        // everything about leaving A precedes everything about entering C. B is neither first nor
        // last, so it would raise only the general pair.
        Assert.Equal(
            ["first entered", "entered A", "first exited", "exited A", "last entered", "entered C", "last exited", "exited C"],
            _events);
        // These children carry no StateTransitionEventInfo and the exit was asked for with false,
        // so the trail stays empty.
        Assert.Empty(_fixture.Transitions.Calls);
    }

    [Theory]
    [InlineData(false, new string[0])]
    [InlineData(true, new[] { "first exited", "exited A", "first entered", "entered A" })]
    public void Changing_to_the_current_state_runs_exit_and_enter_again_only_with_reentry(bool allowReentry, string[] expected)
    {
        var machine = _fixture.BuildPlain(["A", "B"], m => m.allowReentry = allowReentry);
        // Entered before listening, so the list holds only what the second change to A causes.
        machine.ChangeState("A");
        Listen(machine);

        var result = machine.ChangeState("A");

        // A refused change returns null rather than the current state, so a caller can tell that
        // nothing happened.
        Assert.Equal(allowReentry ? Child(machine, "A") : null, result);
        Assert.Equal(expected, _events);
        Assert.Equal(["A"], ActiveChildren(machine));
        if (!allowReentry)
            Assert.Contains("[Popups] already in state A, change ignored", _fixture.Lines);
    }

    [Fact]
    public void A_single_child_is_both_first_and_last()
    {
        var machine = _fixture.BuildPlain(["Only"]);
        Listen(machine);

        machine.ChangeState("Only");
        Assert.True(machine.AtFirst && machine.AtLast);
        machine.Exit(false);

        // With no current state both flags are false, even though the machine has a single child.
        Assert.False(machine.AtFirst || machine.AtLast);
        Assert.Equal(["first entered", "last entered", "entered Only", "first exited", "last exited", "exited Only"], _events);
    }

    [Fact]
    public void Changes_to_unknown_or_foreign_screens_are_refused_and_logged_only_when_verbose()
    {
        var machine = _fixture.BuildPlain(["A", "B"]);
        machine.ChangeState("A");
        // Shares its name with a real child but has another parent, so the refusal must rest on
        // the object itself and not on its name.
        var foreign = new GameObject("B", _fixture.Host.ActiveScene.CreateGameObject("Elsewhere"));

        Assert.Null(machine.ChangeState("Missing"));
        Assert.Null(machine.ChangeState(foreign));

        Assert.Same(Child(machine, "A"), machine.currentState);
        Assert.Equal(["A"], ActiveChildren(machine));
        Assert.Contains("[Popups] has no state named Missing", _fixture.Lines);
        Assert.Contains("[Popups] B is not a state of this machine, change cancelled", _fixture.Lines);
        Assert.Contains("[Popups] entering state A", _fixture.Lines);

        // The fixture sets verbose to true before it runs this callback, so the false given here
        // wins.
        var quiet = _fixture.BuildPlain(["A", "B"], m => m.verbose = false);
        _fixture.Lines.Clear();
        quiet.ChangeState("A");
        quiet.ChangeState("Missing");
        quiet.Exit(false);
        Assert.Empty(_fixture.Lines);
    }

    /// <summary>
    /// Null stands for a child without any StateTransitionEventInfo. "Gameplay" is not written as
    /// such: the trail gets the text returned by CurrentCardName instead, here "Lucky Seven". Other
    /// names are passed on unchanged, as "Settings" shows.
    /// </summary>
    [Theory]
    [InlineData(null, null)]
    [InlineData("", null)]
    [InlineData("Lobby", null)]
    [InlineData("Gameplay", "enter Lucky Seven")]
    [InlineData("Settings", "enter Settings")]
    public void Entering_a_screen_records_its_state_name_except_empty_and_lobby(string? stateName, string? expected)
    {
        ScreenTransitions.CurrentCardName = () => "Lucky Seven";
        var machine = _fixture.BuildPlain(["A", "B"], eachChild: child =>
        {
            // Only B gets a name, so the earlier change to A leaves no entry that could blur the
            // result.
            if (stateName is not null && child.name == "B")
                child.AddComponent<StateTransitionEventInfo>(info => info.StateName = stateName);
        });
        machine.ChangeState("A");

        machine.ChangeState("B");

        Assert.Equal(expected is null ? [] : [expected], _fixture.Transitions.Calls);
    }

    /// <summary>
    /// An exit is recorded when the child has the info component and its flag is set; either one
    /// missing means no entry. No StateName is set here, and the expected trail holds no "enter"
    /// line for the opening.
    /// </summary>
    [Theory]
    [InlineData(false, false, false)]
    [InlineData(true, true, true)]
    [InlineData(true, false, false)]
    public void A_state_closing_itself_records_an_exit_only_when_its_screen_asks(bool hasInfo, bool recordExit, bool recorded)
    {
        var machine = _fixture.BuildPlain(["Popup"], eachChild: child =>
        {
            if (hasInfo)
                child.AddComponent<StateTransitionEventInfo>(info => info.RecordTransitionEvent = recordExit);
        });
        var popup = Child(machine, "Popup").GetComponent<State>()!;

        popup.ChangeToThisState();
        Assert.Same(popup.gameObject, machine.currentState);
        popup.Exit();

        Assert.Null(machine.currentState);
        Assert.Equal(recorded ? ["exit"] : [], _fixture.Transitions.Calls);
    }

    [Fact]
    public void A_state_finds_its_machine_and_knows_whether_it_is_first_or_last()
    {
        var machine = _fixture.BuildPlain(["A", "B", "C"]);
        var states = machine.gameObject.children.Select(c => c.GetComponent<State>()!).ToArray();

        states[0].ChangeState(Child(machine, "C"));

        Assert.Same(Child(machine, "C"), machine.currentState);
        Assert.All(states, s => Assert.Same(machine, s.StateMachine));
        // First and last describe a child's place among its siblings, not the current state: A
        // reports first although C is the one shown.
        Assert.Equal([true, false, false], states.Select(s => s.IsFirst));
        Assert.Equal([false, false, true], states.Select(s => s.IsLast));
    }

    [Fact]
    public void A_state_without_a_machine_logs_an_error_instead_of_throwing()
    {
        _fixture.Host.LoadScene("Loose", scene => scene.CreateGameObject("Loose").AddComponent<State>());
        var loose = _fixture.Host.ActiveScene.Find("Loose")!.GetComponent<State>()!;

        loose.ChangeToThisState();
        loose.Exit();

        Assert.Equal(2, _fixture.Errors.Count(e => e.Contains("has no state machine", StringComparison.Ordinal)));
    }

    /// <summary>
    /// The machine sits under an inactive parent, so it has not woken when the change is requested.
    /// Waking normally switches the children off and enters the default state, and that start-up
    /// must not undo the choice of P2 already made.
    /// </summary>
    [Fact]
    public void A_change_asked_for_before_the_machine_first_wakes_is_kept()
    {
        StateMachine late = null!;
        GameObject hidden = null!;
        _fixture.Host.LoadScene("Late", scene =>
        {
            hidden = scene.CreateGameObject("Hidden");
            hidden.SetActive(false);
            var popups = new GameObject("Popups", hidden);
            new GameObject("P1", popups).AddComponent<State>();
            new GameObject("P2", popups).AddComponent<State>();
            late = popups.AddComponent<StateMachine>();
        });

        late.ChangeState("P2");
        hidden.SetActive(true);
        _fixture.Host.Step();

        Assert.Same(late.gameObject.Find("P2"), late.currentState);
        Assert.Equal(["P2"], ActiveChildren(late));
    }

    public void Dispose() => _fixture.Dispose();
}
