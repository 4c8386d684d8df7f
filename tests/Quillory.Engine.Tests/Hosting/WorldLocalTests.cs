/*
 * Tests values stored per engine world behind a static field. Reading or writing Value goes to the
 * current world, while the indexer names a world explicitly. Creating or stepping a host makes its
 * world current, so the tests interleave several hosts and check whose value shows. The async
 * tests check that the current world stays right across awaits and parallel tasks.
 */
using Quillory.Engine.Hosting;

namespace Quillory.Engine.Tests.Hosting;

public sealed class WorldLocalTests
{
    private static readonly WorldLocal<int> Counter = new();
    /// <summary>
    /// The factory gives each world a list of its own; Counter and Live have none and start from
    /// the type's default.
    /// </summary>
    private static readonly WorldLocal<List<string>> Names = new(static () => []);

    private sealed class Recorder : Component
    {
        public static readonly WorldLocal<Recorder?> Live = new();

        protected override void Awake() => Live.Value = this;
    }

    [Fact]
    public void Each_world_sees_its_own_value_whichever_was_stepped_last()
    {
        using var first = new HeadlessHost();
        Counter.Value = 1;
        using var second = new HeadlessHost();
        // Creating the second host has already switched worlds, so the 1 written before it is not
        // visible.
        Assert.Equal(0, Counter.Value);
        Counter.Value = 2;

        first.Step();
        Assert.Equal(1, Counter.Value);
        second.Step();
        Assert.Equal(2, Counter.Value);
    }

    [Fact]
    public void A_world_handed_over_is_read_and_written_whichever_world_is_current()
    {
        using var first = new HeadlessHost();
        var handed = first.World;
        using var second = new HeadlessHost();
        // Reading the host's world would make it current; the world handed over is read as it is.
        second.World.MakeCurrent();

        Counter[handed] = 5;

        Assert.Equal(0, Counter.Value);
        Assert.Equal(5, Counter[handed]);
        first.Step();
        Assert.Equal(5, Counter.Value);
    }

    [Fact]
    public void A_hook_run_outside_a_frame_writes_into_its_own_world()
    {
        using var first = new HeadlessHost();
        using var second = new HeadlessHost();

        first.LoadScene("Main", scene => scene.CreateGameObject("Recorder").AddComponent<Recorder>());
        var firstRecorder = Recorder.Live.Value;
        second.World.MakeCurrent();
        Assert.Null(Recorder.Live.Value);

        // The second world is current at this point, yet Awake has to write into the first.
        // NotSame rules out that the older recorder is simply still there.
        var added = first.ActiveScene.CreateGameObject("Later").AddComponent<Recorder>();
        Assert.Same(added, Recorder.Live.Value);
        Assert.NotSame(firstRecorder, added);
    }

    [Fact]
    public void What_is_bound_before_any_world_belongs_to_the_next_world_and_ends_with_it()
    {
        // With no world current, the value is held until the next host is created, which takes it
        // over. After that host is disposed, both the worldless state and a new host start with an
        // empty list.
        Names.Value.Add("bound early");
        var host = new HeadlessHost();
        Assert.Equal(["bound early"], Names.Value);

        host.Dispose();
        Assert.Null(EngineWorld.Current);
        Assert.Empty(Names.Value);
        using var next = new HeadlessHost();
        Assert.Empty(Names.Value);
    }

    [Fact]
    public async Task A_world_disposed_inside_an_awaited_method_is_current_no_more()
    {
        var host = new HeadlessHost();
        Counter.Value = 3;

        await EndAsync(host);

        Assert.Null(EngineWorld.Current);
        Assert.Equal(0, Counter.Value);

        static async Task EndAsync(HeadlessHost ended)
        {
            // Yielding first makes Dispose run in a continuation, after EndAsync has returned its
            // task, and the caller must still find no current world.
            await Task.Yield();
            ended.Dispose();
        }
    }

    [Fact]
    public async Task Hosts_on_parallel_flows_never_see_each_others_values()
    {
        // The query is lazy, so the tasks start when WhenAll enumerates it. Results keep the order
        // of n: run 3 adds 3 in each of 50 frames and returns 150.
        var runs = Enumerable.Range(1, 8).Select(n => Task.Run(() =>
        {
            using var host = new HeadlessHost();
            for (var frame = 0; frame < 50; frame++)
            {
                Counter.Value += n;
                host.Step();
            }
            return Counter.Value;
        }));

        Assert.Equal(Enumerable.Range(1, 8).Select(n => n * 50), await Task.WhenAll(runs));
    }

    [Fact]
    public async Task An_awaited_start_hands_its_world_back_as_current()
    {
        // The host is made and its counter set inside an async method; WorldTask uses the selector
        // to find the world that becomes current for the awaiting caller.
        var host = await new WorldTask<HeadlessHost>(StartAsync(), static h => h.World);
        using (host)
        {
            // Read before the host is touched: using the host would make its world current by itself.
            var current = EngineWorld.Current;
            Assert.Equal(7, Counter.Value);
            Assert.Same(host.World, current);
        }

        static async Task<HeadlessHost> StartAsync()
        {
            await Task.Yield();
            var made = new HeadlessHost();
            Counter.Value = 7;
            return made;
        }
    }
}
