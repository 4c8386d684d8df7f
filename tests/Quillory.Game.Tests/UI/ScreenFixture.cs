using System.Numerics;
using Quillory.Engine;
using Quillory.Engine.Hosting;
using Quillory.Engine.Input;
using Quillory.Engine.UI;

namespace Quillory.Game.Tests.UI;

/// <summary>The transition trail as the cloud client would receive it.</summary>
public sealed class RecordingTransitions : ITransitionRecorder
{
    public List<string> Calls { get; } = [];

    public void RecordTransition(string newLocation) => Calls.Add("enter " + newLocation);

    public void RecordExitTransition() => Calls.Add("exit");
}

/// <summary>
/// A headless host stepping 0.1 s frames, with the development log and the transition trail captured.
/// Builds either a plain machine or the main machine: pages "Page0".."Page4", "Settings", "Gameplay" and
/// "Shop" under "Main", each page and the settings screen sliding through a child "Content".
/// </summary>
public sealed class ScreenFixture : IDisposable
{
    public const float PageSeconds = 0.5f;

    private readonly IDisposable _sink;

    public ScreenFixture()
    {
        _sink = DebugDev.AddSink((level, message) => (level == LogLevel.Error ? Errors : Lines).Add(message));
        ScreenTransitions.Recorder = Transitions;
    }

    public HeadlessHost Host { get; } = new(new HeadlessHostOptions { FrameSeconds = 0.1 });

    public RecordingTransitions Transitions { get; } = new();

    public List<string> Lines { get; } = [];

    public List<string> Errors { get; } = [];

    public UiStateMachine Main { get; private set; } = null!;

    public List<GameObject> Pages { get; } = [];

    public GameObject Settings { get; private set; } = null!;

    public GameObject Gameplay { get; private set; } = null!;

    public GameObject Shop { get; private set; } = null!;

    public Notification MinigameStarted { get; } = new();

    public Notification MinigameComplete { get; } = new();

    /// <summary>Loads a scene with "Popups" holding a plain machine and one child per name, then runs a frame.</summary>
    public StateMachine BuildPlain(string[] childNames, Action<StateMachine>? configure = null, Action<GameObject>? eachChild = null)
    {
        StateMachine machine = null!;
        Host.LoadScene("Plain", scene =>
        {
            var root = scene.CreateGameObject("Popups");
            foreach (var childName in childNames)
            {
                var child = new GameObject(childName, root);
                child.AddComponent<State>();
                eachChild?.Invoke(child);
            }
            machine = root.AddComponent<StateMachine>(m =>
            {
                m.verbose = true;
                configure?.Invoke(m);
            });
        });
        Host.Step();
        return machine;
    }

    /// <summary>Loads the main machine, starting on <paramref name="startPage"/>, then runs a frame.</summary>
    public UiStateMachine BuildMain(int startPage = 2, Action<UiStateMachine>? configure = null, bool settingsSlides = true)
    {
        Pages.Clear();
        Host.LoadScene("Main", scene =>
        {
            var canvas = scene.CreateGameObject("Canvas");
            canvas.AddComponent<Canvas>();
            var main = new GameObject("Main", canvas);
            main.AddComponent<RectTransform>().Stretch();
            for (var i = 0; i < 5; i++)
                Pages.Add(Screen(main, $"Page{i}", sliding: true, stateName: $"Page{i}"));
            Settings = Screen(main, "Settings", sliding: settingsSlides, stateName: "");
            Gameplay = Screen(main, "Gameplay", sliding: false, stateName: "Gameplay");
            Shop = Screen(main, "Shop", sliding: true, stateName: "Lobby");
            Main = main.AddComponent<UiStateMachine>(m =>
            {
                m._slidingScreens = [.. Pages];
                m.settingsScreen = Settings;
                m.circleGameplayScreen = Gameplay;
                m.time = PageSeconds;
                m.defaultState = Pages[startPage];
                m.minigameStarted = MinigameStarted;
                m.minigameComplete = MinigameComplete;
                configure?.Invoke(m);
            });
        });
        Host.Step();
        return Main;
    }

    /// <summary>The first slide target of a screen.</summary>
    public static RectTransform Content(GameObject screen) => screen.GetComponent<StateTransition>()!._targets[0];

    public static Vector2 ContentPosition(GameObject screen) => Content(screen).anchoredPosition;

    /// <summary>Steps until the main machine's current screen is <paramref name="screen"/>; returns the frames it took.</summary>
    public int StepUntilCurrent(GameObject screen, int maxFrames = 50) =>
        Host.StepUntil(() => ReferenceEquals(Main.currentState, screen), maxFrames);

    /// <summary>One frame with the back key held.</summary>
    public void HoldBack() => Host.StepWith(new InputSnapshot { BackHeld = true }, 0.1);

    /// <summary>A press at (fromX, 500) and a release at (toX, 500), in canvas units, a frame apart.</summary>
    public void Swipe(float fromX, float toX)
    {
        Host.Press(new Vector2(fromX, 500));
        Host.MoveTo(new Vector2(toX, 500));
        Host.Release();
    }

    public void Dispose()
    {
        _sink.Dispose();
        ScreenTransitions.Recorder = null!;
        ScreenTransitions.CurrentCardName = null!;
    }

    private static GameObject Screen(GameObject machine, string name, bool sliding, string stateName)
    {
        var screen = new GameObject(name, machine);
        screen.AddComponent<RectTransform>().Stretch();
        screen.AddComponent<State>();
        if (stateName.Length > 0)
            screen.AddComponent<StateTransitionEventInfo>(info => info.StateName = stateName);
        if (!sliding)
            return screen;
        var content = new GameObject("Content", screen).AddComponent<RectTransform>();
        content.Stretch();
        screen.AddComponent<StateTransition>(t => t._targets = [content]);
        return screen;
    }
}
