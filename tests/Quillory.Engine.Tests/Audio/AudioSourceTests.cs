/*
 * Tests the AudioSource component and AudioClipOperation inside a headless host. The constructor
 * gives the host a recording device and loads a scene with one speaker object; each test adds
 * components to it, steps frames where needed and checks what reached the device. The last tests
 * run clip synthesis away from the game loop and check that its result is delivered on a frame.
 * Two helpers serve them: a component that waits in a coroutine and a float comparer with a
 * tolerance.
 */
using System.Collections;
using Quillory.Engine.Audio;
using Quillory.Engine.Hosting;

namespace Quillory.Engine.Tests.Audio;

public sealed class AudioSourceTests : IDisposable
{
    private static readonly AudioClip Music = new("music", 8000, 1, new float[800]);
    private static readonly AudioClip Click = new("click", 8000, 1, new float[80]);

    private readonly RecordingAudioDevice _device = new();
    private readonly HeadlessHost _host;
    /// <summary>
    /// Set by the scene callback during LoadScene in the constructor, so it is ready before a test
    /// body runs.
    /// </summary>
    private GameObject _speaker = null!;

    public AudioSourceTests()
    {
        _host = new HeadlessHost(new HeadlessHostOptions { Audio = _device });
        _host.LoadScene("Main", scene => _speaker = scene.CreateGameObject("Speaker"));
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Play_on_awake_starts_each_time_the_source_is_enabled_and_deactivating_stops_everything()
    {
        // The callback has to run before the component is enabled: isPlaying is already true on
        // the next line, without a frame in between.
        var source = _speaker.AddComponent<AudioSource>(s => (s.clip, s.loop, s.volume, s.playOnAwake) = (Music, true, 0.5f, true));
        Assert.True(source.isPlaying);
        source.PlayOneShot(Click);
        Assert.Equal(2, _device.Playing.Count);

        _speaker.SetActive(false);
        Assert.Empty(_device.Playing);
        Assert.False(source.isPlaying);

        _speaker.SetActive(true);
        Assert.True(source.isPlaying);
        // Enabling again starts the music as a new third voice, while the one-shot cut off by
        // deactivating does not come back.
        Assert.Equal([(Music, new VoiceSettings(0.5f, 1f, true)), (Click, new VoiceSettings(0.5f, 1f, false)), (Music, new VoiceSettings(0.5f, 1f, true))],
            _device.Started.Select(s => (s.clip, s.settings)));
    }

    [Fact]
    public void One_shots_overlap_the_music_and_a_volume_change_reaches_every_voice_at_once()
    {
        var source = _speaker.AddComponent<AudioSource>(s => (s.clip, s.loop) = (Music, true));
        source.Play();
        source.PlayOneShot(Click, 0.5f);
        source.PlayOneShot(Click);

        source.volume = 0.2f;

        Assert.Equal(3, _device.Playing.Count);
        // The one-shot started at half scale gets 0.5 × 0.2 = 0.1; the other two voices get 0.2.
        Assert.Equal([0.2f, 0.1f, 0.2f], _device.Started.Select(s => _device.Volumes[s.voice]), new ToleranceComparer(1e-6f));
        source.Stop();
        Assert.Empty(_device.Playing);
    }

    [Fact]
    public void A_source_off_the_active_hierarchy_plays_nothing_and_says_so()
    {
        var source = _speaker.AddComponent<AudioSource>(s => s.clip = Music);
        source.enabled = false;

        source.Play();
        source.PlayOneShot(Click);

        Assert.Empty(_device.Started);
        // One warning for Play and one for PlayOneShot.
        Assert.Equal(2, _host.Log.Entries.Count(e => e.Level == EngineLogLevel.Warning && e.Message.Contains("not active")));
    }

    [Fact]
    public void Destroying_stops_the_source_and_a_copy_plays_on_its_own_voices()
    {
        var source = _speaker.AddComponent<AudioSource>(s => (s.clip, s.loop) = (Music, true));
        source.Play();
        // Copied while the original plays, so the copy must not take over its voice, or the Stop
        // below would silence both.
        var copy = EngineObject.Instantiate(_speaker).GetComponent<AudioSource>()!;
        copy.Play();

        copy.Stop();
        Assert.True(source.isPlaying);

        EngineObject.Destroy(_speaker);
        // The destruction is checked after a frame has run, not straight after Destroy.
        _host.Step();
        Assert.False(source.isPlaying);
        Assert.Empty(_device.Playing);
    }

    [Fact]
    public void The_world_gives_its_device_one_update_a_frame_and_is_silent_unless_a_device_is_given()
    {
        _host.StepFrames(3);
        using var plain = new HeadlessHost();

        Assert.Equal(3, _device.Updates);
        Assert.IsType<SilentAudioDevice>(plain.World.Audio);
    }

    [Fact]
    public async Task A_clip_synthesised_off_the_loop_is_waited_for_by_a_coroutine_and_arrives_on_a_frame()
    {
        // Holds the synthesis back until the test has seen three frames pass without a clip.
        using var gate = new SemaphoreSlim(0);
        var operation = AudioClipOperation.Start(_host.World.Dispatcher, () =>
        {
            gate.Wait();
            return new AudioClip("pop", 8000, 1, new float[800]);
        });
        var waiter = _speaker.AddComponent<ClipWaiter>(w => w.Operation = operation);
        _host.StepFrames(3);
        Assert.Null(waiter.Clip);

        gate.Release();
        // The work is finished here but isDone stays false, because the result is handed over
        // through the dispatcher on the next frame.
        await operation.OffLoopWork;
        Assert.False(operation.isDone);
        _host.Step();

        Assert.Equal("pop", waiter.Clip?.Name);
        Assert.Null(operation.error);
    }

    [Fact]
    public async Task A_failing_synthesis_completes_with_an_error_instead_of_a_clip()
    {
        var operation = AudioClipOperation.Start(_host.World.Dispatcher, () => throw new InvalidOperationException("no notes"));

        // Awaiting does not rethrow the synthesis failure; it appears as error once a frame has
        // run.
        await operation.OffLoopWork;
        _host.Step();

        Assert.True(operation.isDone);
        Assert.Null(operation.clip);
        Assert.Contains("no notes", operation.error);
    }

    /// <summary>
    /// Starts waiting from its own Start, so Operation must be set in the AddComponent callback.
    /// </summary>
    private sealed class ClipWaiter : Component
    {
        public AudioClipOperation Operation = null!;
        public AudioClip? Clip;

        protected override void Start() => StartCoroutine(Wait());

        private IEnumerator Wait()
        {
            // The coroutine resumes once the operation is done, and copies a null clip if the
            // synthesis failed.
            yield return Operation;
            Clip = Operation.clip;
        }
    }

    private sealed class ToleranceComparer(float tolerance) : IEqualityComparer<float>
    {
        public bool Equals(float x, float y) => MathF.Abs(x - y) <= tolerance;

        /// <summary>
        /// Values within the tolerance count as equal but would hash differently, so one constant
        /// hash keeps the two methods consistent.
        /// </summary>
        public int GetHashCode(float obj) => 0;
    }
}
