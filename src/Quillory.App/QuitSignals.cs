using System.Runtime.InteropServices;
using Quillory.Engine.Hosting;

namespace Quillory.App;

/// <summary>
/// Turns Ctrl+C and a termination request into a normal quit on the frame loop, so the settings are
/// saved and the log closed. A second signal is left to end the process at once.
/// </summary>
public sealed class QuitSignals : IDisposable
{
    private readonly List<PosixSignalRegistration> _registrations = [];
    private EngineWorld? _world;
    private int _signals;

    public QuitSignals()
    {
        foreach (var signal in new[] { PosixSignal.SIGINT, PosixSignal.SIGTERM })
        {
            try
            {
                _registrations.Add(PosixSignalRegistration.Create(signal, OnSignal));
            }
            catch (PlatformNotSupportedException)
            {
            }
        }
    }

    /// <summary>The world to ask to quit from now on.</summary>
    public void Attach(EngineWorld world) => Volatile.Write(ref _world, world);

    public void Dispose()
    {
        foreach (var registration in _registrations)
            registration.Dispose();
        _registrations.Clear();
    }

    private void OnSignal(PosixSignalContext context)
    {
        var world = Volatile.Read(ref _world);
        if (world is null || Interlocked.Increment(ref _signals) > 1)
            return;
        context.Cancel = true;
        world.Dispatcher.Post(world.Application.Quit);
    }
}
