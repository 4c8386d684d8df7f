using Quillory.Engine.Hosting;

namespace Quillory.Engine.Audio;

/// <summary>Gives the world's audio device its once-a-frame turn on the loop.</summary>
internal sealed class AudioDeviceSystem(IAudioDevice device) : IFrameSystem
{
    public void Tick(FrameClock clock) => device.Update();
}
