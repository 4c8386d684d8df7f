/*
 * Checks how scenes replace one another: at once between frames, at the end of a running frame, or
 * in the background. Scenes are registered as builders on a headless host, and a counting
 * component and the sceneLoaded event write into one list, so its order shows when old objects die
 * and new ones wake. Start lines appear only where a frame is stepped after the load.
 */
using Quillory.Engine;
using Quillory.Engine.Hosting;

namespace Quillory.Engine.Tests.Scene;

public class SceneLoadingTests
{
    private sealed class Counter : Component
    {
        public List<string> Lines = [];

        protected override void Awake() => Lines.Add($"{gameObject.scene!.name} awake");

        protected override void Start() => Lines.Add($"{gameObject.scene!.name} start");

        /// <summary>
        /// This line uses the object's name, not the scene's, so the entry does not depend on which
        /// scene holds the object when it dies.
        /// </summary>
        protected override void OnDestroy() => Lines.Add($"{name} destroyed");
    }

    private sealed class LoadsOnUpdate : Component
    {
        public string Target = "";

        protected override void Update()
        {
            // The first step has frame count 1, so the load is asked for during the second step,
            // and just once.
            if (Time.frameCount == 2)
                SceneManager.LoadScene(Target);
        }
    }

    private static HeadlessHost HostWith(List<string> lines)
    {
        var host = new HeadlessHost();
        // The root object gets the same name as its scene, which is why tests can look up "Main"
        // inside Main. The loop variable is new in each round, so both builders keep their own
        // name.
        foreach (var name in new[] { "Splash", "Main" })
            host.Scenes.RegisterScene(name, scene => scene.CreateGameObject(name).AddComponent<Counter>(c => c.Lines = lines));
        host.Scenes.sceneLoaded += scene => lines.Add($"loaded {scene.name}");
        return host;
    }

    [Fact]
    public void Loading_destroys_the_old_scene_then_wakes_the_new_one_before_announcing_it()
    {
        var lines = new List<string>();
        var host = HostWith(lines);
        host.Scenes.LoadScene("Splash");
        host.Step();
        host.Scenes.LoadScene("Main");
        host.Step();
        // The first load has no old scene to destroy. The second destroys Splash before Main
        // wakes, and Start waits for the step after the load.
        Assert.Equal(
            ["Splash awake", "loaded Splash", "Splash start", "Splash destroyed", "Main awake", "loaded Main", "Main start"],
            lines);
        Assert.Equal("Main", host.ActiveScene.name);
    }

    [Fact]
    public void A_load_asked_for_during_a_frame_happens_at_its_end()
    {
        var lines = new List<string>();
        var host = HostWith(lines);
        host.Scenes.RegisterScene("Boot", scene => scene.CreateGameObject("Boot").AddComponent<LoadsOnUpdate>(l => l.Target = "Main"));
        host.Scenes.LoadScene("Boot");
        host.Step();
        Assert.Equal("Boot", host.ActiveScene.name);
        host.Step();
        Assert.Equal("Main", host.ActiveScene.name);
        // Boot has no Counter, so it adds just its loaded line. Main has no start line because it
        // was loaded at the end of the last frame stepped.
        Assert.Equal(["loaded Boot", "Main awake", "loaded Main"], lines);
    }

    [Fact]
    public void Reloading_builds_fresh_objects_from_the_builder()
    {
        var lines = new List<string>();
        var host = HostWith(lines);
        host.Scenes.LoadScene("Main");
        // No step is needed before this lookup, since a load asked for between frames is finished
        // when the call returns.
        var first = host.ActiveScene.Find("Main");
        host.Scenes.ReloadActiveScene();
        var second = host.ActiveScene.Find("Main");
        Assert.NotSame(first, second);
        Assert.True(first!.isDestroyed);
        Assert.Equal(["Main awake", "loaded Main", "Main destroyed", "Main awake", "loaded Main"], lines);
    }

    [Fact]
    public void A_held_background_load_waits_at_ninety_percent_until_allowed()
    {
        var lines = new List<string>();
        var host = HostWith(lines);
        host.Scenes.LoadScene("Splash");
        host.Step();
        lines.Clear();
        var completions = 0;
        var operation = host.Scenes.LoadSceneAsync("Main");
        operation.allowSceneActivation = false;
        operation.completed += _ => completions++;
        Assert.Equal(0f, operation.progress);

        host.StepFrames(10);
        // Ten frames are not enough to pass 0.9 while activation is held back. Splash stays active
        // and nothing is logged, so Main has not been woken early.
        Assert.Equal(0.9f, operation.progress);
        Assert.False(operation.isDone);
        Assert.Equal("Splash", host.ActiveScene.name);
        Assert.Empty(lines);

        operation.allowSceneActivation = true;
        // A single step after permission finishes the load, and the completed event has fired
        // exactly once.
        host.Step();
        Assert.True(operation.isDone);
        Assert.Equal(1f, operation.progress);
        Assert.Equal("Main", host.ActiveScene.name);
        Assert.Equal(1, completions);
        Assert.Equal(["Splash destroyed", "Main awake", "loaded Main"], lines);
    }

    [Fact]
    public void Later_loads_queue_behind_a_held_one()
    {
        var host = HostWith([]);
        host.Scenes.LoadScene("Splash");
        var held = host.Scenes.LoadSceneAsync("Main");
        held.allowSceneActivation = false;
        host.Step();
        // Between frames this load would normally happen at once, but here it must wait behind the
        // held one.
        host.Scenes.LoadScene("Splash");
        host.StepFrames(3);
        Assert.Equal("Splash", host.ActiveScene.name);
        Assert.False(held.isDone);
        held.allowSceneActivation = true;
        host.Step();
        // Splash is active both before and after the release, so the held operation's isDone is
        // what shows that Main went through first. One step clears both loads.
        Assert.Equal("Splash", host.ActiveScene.name);
        Assert.True(held.isDone);
    }

    [Fact]
    public void Objects_kept_across_loads_survive_and_stay_awake()
    {
        var lines = new List<string>();
        var host = HostWith(lines);
        host.Scenes.LoadScene("Splash");
        var keeper = host.ActiveScene.CreateGameObject("Keeper");
        keeper.AddComponent<Counter>(c => c.Lines = lines);
        // Keeper moves to the persistent scene, so neither the change to Main nor the reload
        // destroys it or makes it inactive.
        EngineObject.DontDestroyOnLoad(keeper);
        host.Scenes.LoadScene("Main");
        host.Scenes.ReloadActiveScene();
        Assert.False(keeper.isDestroyed);
        Assert.True(keeper.activeInHierarchy);
        Assert.Same(host.Scenes.persistentScene, keeper.scene);
        Assert.DoesNotContain("Keeper destroyed", lines);
    }

    [Fact]
    public void An_unknown_scene_name_is_refused_at_once()
    {
        var host = new HeadlessHost();
        // The exception comes from the call itself, without a step, and the background variant
        // refuses the name in the same way.
        Assert.Throws<ArgumentException>(() => host.Scenes.LoadScene("Nowhere"));
        Assert.Throws<ArgumentException>(() => host.Scenes.LoadSceneAsync("Nowhere"));
    }
}
