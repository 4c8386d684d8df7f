/*
 * Checks how the device facts and the advertising id become available after a scene load.
 * LoadScene adds the component and steps one frame; the tests then read its static results and the
 * development log. One path uses the default id source, which answers a frame later, and the other
 * a source that turns the request down.
 */
using Orlix;
using Quillory.Engine;
using Quillory.Engine.Hosting;
using Quillory.Engine.Platform;
using Quillory.Engine.Storage;

namespace Quillory.Game.Tests.Startup.Screening;

public sealed class DeviceCheckerTests : IDisposable
{
    private readonly HeadlessHost _host = new(new HeadlessHostOptions { Device = new DeviceFacts { Model = "Test Rig 3000", OperatingSystem = "TestOS 1" } });
    private readonly List<string> _lines = [];
    private readonly IDisposable _sink;

    public DeviceCheckerTests()
    {
        // The test framework builds a new instance per test, so each one starts with empty
        // preferences.
        PlayerPrefs.Use(new MemoryKeyValueStore());
        _sink = DebugDev.AddSink((_, line) => _lines.Add(line));
    }

    public void Dispose()
    {
        _sink.Dispose();
        _host.Dispose();
    }

    /// <summary>
    /// Returns false and never calls onAnswer, so a result can only come from the component's
    /// handling of the refusal.
    /// </summary>
    private sealed class RefusingSource : IAdvertisingIdSource
    {
        public bool RequestAdvertisingIdentifierAsync(Action<string, bool, string> onAnswer) => false;
    }

    private void LoadScene(IAdvertisingIdSource? source)
    {
        _host.LoadScene("Main", scene => scene.CreateGameObject("Device").AddComponent<DeviceChecker>(d => d.advertisingIdSource = source));
        _host.Step();
    }

    [Fact]
    public void The_advertising_id_arrives_a_frame_later_and_stays_the_same_on_the_next_load()
    {
        LoadScene(null);
        Assert.False(DeviceChecker.RetrievedIDFA);

        // LoadScene has already stepped once without an answer; this second frame delivers it.
        _host.Step();
        Assert.True(DeviceChecker.RetrievedIDFA);
        var first = DeviceChecker.Idfa;
        Assert.Matches("^[0-9a-f-]{36}$", first);
        Assert.Equal(("Test Rig 3000", "TestOS 1"), (DeviceChecker.Model, DeviceChecker.OS));
        Assert.Contains("Can get it? True", _lines);
        Assert.Contains($"Gotten Device \n Info: advertisingId -> {first}, trackingEnabled -> True, error -> ", _lines);

        LoadScene(null);
        _host.Step();
        Assert.Equal(first, DeviceChecker.Idfa);
    }

    [Fact]
    public void A_refused_request_fills_the_facts_at_once_with_an_empty_id()
    {
        LoadScene(new RefusingSource());

        Assert.True(DeviceChecker.RetrievedIDFA);
        Assert.Equal(("", "Test Rig 3000"), (DeviceChecker.Idfa, DeviceChecker.Model));
        Assert.Equal(["Checking Device", "Can get it? False"], _lines);
    }
}
