/*
 * Checks the order in which lifecycle hooks run as objects are loaded, activated, disabled, moved,
 * copied and destroyed. Probes write their hooks into a shared log, and a test compares the joined
 * log with an expected string. Loading a scene wakes its objects, while a later step of the
 * headless host runs Start, Update and any pending destruction, so the place of each Step call in
 * a test decides what is logged. The remaining tests cover component states, paths, sibling order
 * and child searches on plain object trees.
 */
using Quillory.Engine;
using Quillory.Engine.Hosting;

namespace Quillory.Engine.Tests.Scene;

public class LifecycleTests
{
    /// <summary>A parent P with a child C, each with a probe, in a scene that is not loaded yet.</summary>
    public sealed class Tree
    {
        /// <summary>
        /// The host and log belong to one Tree, so cases cannot see each other's hooks. The object
        /// fields stay null until Load has run.
        /// </summary>
        public readonly HeadlessHost Host = new();
        public readonly HookLog Log = new();
        public GameObject P = null!;
        public GameObject C = null!;
        public Probe PProbe = null!;
        public Probe CProbe = null!;

        /// <summary>
        /// Both flags are applied inside the builder, before anything wakes. A disabled parent
        /// probe therefore still gets Awake but no OnEnable, and an inactive child gets neither.
        /// </summary>
        public void Load(bool childActive = true, bool parentProbeEnabled = true)
        {
            Host.LoadScene("Tree", scene =>
            {
                P = scene.CreateGameObject("P");
                // The callback runs before Awake, so Log and Tag are in place for the first hook.
                // Set after loading, they would miss the Awake and OnEnable lines.
                PProbe = P.AddComponent<Probe>(p => { p.Log = Log; p.Tag = "P"; p.enabled = parentProbeEnabled; });
                C = new GameObject("C", P);
                CProbe = C.AddComponent<Probe>(p => { p.Log = Log; p.Tag = "C"; });
                // The scene is still being built here, so passing false leaves the child's probe
                // in the Created state instead of waking and then disabling it.
                C.SetActive(childActive);
            });
        }

        /// <summary>Loads, runs the first frame, and forgets what was logged so far.</summary>
        public void Settled()
        {
            Load();
            // One frame uses up Start and the first Update. Without it, a case that steps later
            // would find Start lines mixed into its result.
            Host.Step();
            Log.Clear();
        }
    }

    /// <summary>
    /// A row holds a description for the failure message, an action on a fresh Tree, and the
    /// expected log with its lines joined by spaces. Rows that clear the log midway check just the
    /// hooks that follow.
    /// </summary>
    public static TheoryData<string, Action<Tree>, string> Cases => new()
    {
        { "load wakes parent first, component by component", t => t.Load(), "P.Awake P.OnEnable C.Awake C.OnEnable" },
        { "first frame starts then updates", t => { t.Load(); t.Log.Clear(); t.Host.Step(); }, "P.Start C.Start P.Update C.Update" },
        { "parent deactivation reaches the child", t => { t.Settled(); t.P.SetActive(false); }, "P.OnDisable C.OnDisable" },
        { "reactivation enables again without Awake or Start", t => { t.Settled(); t.P.SetActive(false); t.P.SetActive(true); t.Host.Step(); },
            "P.OnDisable C.OnDisable P.OnEnable C.OnEnable P.Update C.Update" },
        { "inactive child sleeps until activated", t => { t.Load(childActive: false); t.Host.Step(); t.C.SetActive(true); t.Host.Step(); },
            "P.Awake P.OnEnable P.Start P.Update C.Awake C.OnEnable C.Start P.Update C.Update" },
        { "already inactive child hears nothing when the parent goes", t => { t.Load(childActive: false); t.Log.Clear(); t.P.SetActive(false); }, "P.OnDisable" },
        { "activating a parent wakes no inactive child", t => { t.Load(childActive: false); t.P.SetActive(false); t.Log.Clear(); t.P.SetActive(true); }, "P.OnEnable" },
        { "a disabled component wakes but is not enabled or started", t => { t.Load(parentProbeEnabled: false); t.Host.Step(); },
            "P.Awake C.Awake C.OnEnable C.Start C.Update" },
        { "enabling a component later starts it on the next frame, updating after those enabled before it", t => { t.Load(parentProbeEnabled: false); t.Host.Step(); t.Log.Clear(); t.PProbe.enabled = true; t.Host.Step(); },
            "P.OnEnable P.Start C.Update P.Update" },
        { "disabled before its first frame, Start waits for re-enable", t => { t.Load(); t.CProbe.enabled = false; t.Host.Step(); t.CProbe.enabled = true; t.Host.Step(); },
            "P.Awake P.OnEnable C.Awake C.OnEnable C.OnDisable P.Start P.Update C.OnEnable C.Start P.Update C.Update" },
        { "destroy waits for the end of the frame and skips its updates", t => { t.Settled(); EngineObject.Destroy(t.P); t.Log.Add("asked"); t.Host.Step(); },
            "asked P.OnDisable C.OnDisable P.OnDestroy C.OnDestroy" },
        { "destroying a component leaves its object", t => { t.Settled(); EngineObject.Destroy(t.CProbe); t.Host.Step(); },
            "P.Update C.OnDisable C.OnDestroy" },
        { "destroying a never-active object runs no hooks", t => { t.Load(childActive: false); t.Host.Step(); t.Log.Clear(); EngineObject.Destroy(t.C); t.Host.Step(); },
            "P.Update" },
        { "destroying an inactive woken object runs OnDestroy only", t => { t.Settled(); t.C.SetActive(false); t.Log.Clear(); EngineObject.Destroy(t.C); t.Host.Step(); },
            "P.Update C.OnDestroy" },
        { "moving an active child under an inactive object disables it", t =>
            {
                t.Settled();
                var shelf = new GameObject("Shelf", t.P);
                // Shelf is inactive before the child arrives, so the move itself takes the child
                // out of the active hierarchy and logs its OnDisable. The parent stays active and
                // logs nothing.
                shelf.SetActive(false);
                t.C.SetParent(shelf);
            }, "C.OnDisable" },
        { "a copy wakes inside Instantiate, the template never", t =>
            {
                t.Settled();
                // The template has no parent and is not created through a scene, so adding a probe
                // to it logs nothing before "built".
                var template = new GameObject("T");
                template.AddComponent<Probe>(p => { p.Log = t.Log; p.Tag = "T"; });
                t.Log.Add("built");
                // The copy logs as T into the same log, so Instantiate has to carry Tag and Log
                // over before it wakes the copy. The markers on either side show that Awake and
                // OnEnable run before the call returns.
                EngineObject.Instantiate(template, t.P);
                t.Log.Add("returned");
            }, "built T.Awake T.OnEnable returned" },
        { "a component added to an active object wakes at once", t => { t.Settled(); t.P.AddComponent<Probe>(p => { p.Log = t.Log; p.Tag = "N"; }); t.Host.Step(); },
            "N.Awake N.OnEnable N.Start P.Update C.Update N.Update" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Hooks_run_in_order(string description, Action<Tree> act, string expected)
    {
        var tree = new Tree();
        act(tree);
        // Assert.True is used so that the message can name the case and print both sequences in
        // full.
        Assert.True(expected == tree.Log.ToString(), $"{description}\n expected: {expected}\n actual:   {tree.Log}");
    }

    [Fact]
    public void State_follows_each_stage()
    {
        var tree = new Tree();
        tree.Load(childActive: false);
        // The child was inactive when the scene woke, so its probe has not had Awake yet.
        Assert.Equal(ComponentState.Created, tree.CProbe.State);
        Assert.Equal(ComponentState.Enabled, tree.PProbe.State);
        tree.Host.Step();
        Assert.Equal(ComponentState.Started, tree.PProbe.State);
        // Setting enabled changes the state at once, with no frame in between.
        tree.PProbe.enabled = false;
        Assert.Equal(ComponentState.Disabled, tree.PProbe.State);
        EngineObject.Destroy(tree.P);
        // Destroy marks the component straight away, but the object counts as destroyed only after
        // the next step, which also removes it from the scene's roots.
        Assert.Equal(ComponentState.Destroying, tree.PProbe.State);
        Assert.False(tree.P.isDestroyed);
        tree.Host.Step();
        Assert.Equal(ComponentState.Destroyed, tree.PProbe.State);
        Assert.True(tree.P.isDestroyed);
        Assert.Empty(tree.Host.ActiveScene.GetRootGameObjects());
    }

    [Fact]
    public void A_second_instance_destroying_itself_in_Awake_never_starts()
    {
        var host = new HeadlessHost();
        var log = new HookLog();
        host.LoadScene("S", scene =>
        {
            scene.CreateGameObject("First").AddComponent<Singleton>(s => s.Log = log);
            scene.CreateGameObject("Second").AddComponent<Singleton>(s => s.Log = log);
        });
        host.Step();
        host.Step();
        // The duplicate asks for its own destruction in Awake, so it gets no Start or Update even
        // in the first frame. Two steps give the survivor one Start and two Updates.
        Assert.Equal("First.Awake Second.Awake-duplicate First.Start First.Update First.Update", log.ToString());
        Assert.Single(host.ActiveScene.GetRootGameObjects());
    }

    [Fact]
    public void Hierarchy_changes_inside_hooks_do_not_break_the_pass()
    {
        var host = new HeadlessHost();
        var log = new HookLog();
        host.LoadScene("S", scene =>
        {
            var root = scene.CreateGameObject("Root");
            // This component sits on the parent, so its Start runs before that of A and marks A
            // for destruction while the frame is still starting objects.
            root.AddComponent<DestroysChildOnStart>();
            var a = new GameObject("A", root);
            a.AddComponent<Probe>(p => { p.Log = log; p.Tag = "A"; });
            var b = new GameObject("B", root);
            b.AddComponent<Probe>(p => { p.Log = log; p.Tag = "B"; });
        });
        host.Step();
        // A was awake and enabled but gets no Start or Update. B, next in line, is not skipped by
        // the change, and A's OnDisable and OnDestroy follow at the end of the frame.
        Assert.Equal("A.Awake A.OnEnable B.Awake B.OnEnable B.Start B.Update A.OnDisable A.OnDestroy", log.ToString());
        Assert.Null(host.ActiveScene.Find("Root/A"));
    }

    /// <summary>
    /// The path starts at the children of the searched object, so "Title" alone finds nothing,
    /// because it is a grandchild of Root.
    /// </summary>
    [Theory]
    [InlineData("Panel/Title", "Title")]
    [InlineData("Panel", "Panel")]
    [InlineData("Panel/Missing", null)]
    [InlineData("Title", null)]
    public void Find_follows_a_path_of_child_names(string path, string? expected)
    {
        var root = new GameObject("Root");
        var panel = new GameObject("Panel", root);
        // Title is made inactive to show that Find also reaches inactive objects.
        new GameObject("Title", panel).SetActive(false);
        Assert.Equal(expected, root.Find(path)?.name);
    }

    [Fact]
    public void Sibling_order_can_be_changed()
    {
        var root = new GameObject("Root");
        var a = new GameObject("A", root);
        var b = new GameObject("B", root);
        var c = new GameObject("C", root);
        c.SetAsFirstSibling();
        // After C moves to the front the order is C, A, B, so A already stands at index 1 and this
        // call must leave the order as it is.
        a.SetSiblingIndex(1);
        Assert.Equal(["C", "A", "B"], root.children.Select(x => x.name));
        c.SetAsLastSibling();
        Assert.Equal(["A", "B", "C"], root.children.Select(x => x.name));
        Assert.Equal(1, b.GetSiblingIndex());
    }

    [Fact]
    public void An_object_cannot_become_its_own_descendant()
    {
        var root = new GameObject("Root");
        var child = new GameObject("Child", root);
        // Root under its own child would form a loop with no top, so SetParent must refuse it.
        Assert.Throws<ArgumentException>(() => root.SetParent(child));
    }

    [Fact]
    public void GetComponentInChildren_skips_inactive_children_unless_asked()
    {
        var root = new GameObject("Root");
        var hidden = new GameObject("Hidden", root);
        hidden.AddComponent<Probe>();
        hidden.SetActive(false);
        Assert.Null(root.GetComponentInChildren<Probe>());
        Assert.NotNull(root.GetComponentInChildren<Probe>(includeInactive: true));
        Assert.Single(root.GetComponentsInChildren<Probe>(includeInactive: true));
    }

    private sealed class Singleton : Component
    {
        public HookLog Log = new();

        protected override void Awake()
        {
            // Destroy takes effect later, so the early return is what keeps the duplicate from
            // also logging a normal Awake.
            if (FindOther() is not null)
            {
                Log.Add($"{name}.Awake-duplicate");
                Destroy(gameObject);
                return;
            }
            Log.Add($"{name}.Awake");
        }

        protected override void Start() => Log.Add($"{name}.Start");

        protected override void Update() => Log.Add($"{name}.Update");

        /// <summary>
        /// Skipping components still in Created makes the first to wake the winner: when First
        /// wakes, Second is still Created and is ignored, but when Second wakes it finds First. The
        /// search covers root objects, so a Singleton on a child would go unnoticed.
        /// </summary>
        private Singleton? FindOther() =>
            gameObject.scene!.GetRootGameObjects().Select(g => g.GetComponent<Singleton>()).FirstOrDefault(s => s is not null && s != this && s.State != ComponentState.Created);
    }

    private sealed class DestroysChildOnStart : Component
    {
        protected override void Start() => Destroy(gameObject.Find("A"));
    }
}
