/*
 * Checks how window state becomes paused and muted sound, first as a plain decision table and then
 * with the rule attached to a headless host that drives a recording output.
 */
using Quillory.Engine.Hosting;
using Quillory.Engine.Platform;

namespace Quillory.Engine.Tests.Platform;

public sealed class AudioFocusTests
{
    [Theory]
    [InlineData(true, false, false, false, false)]
    [InlineData(true, false, true, false, false)]
    [InlineData(false, false, false, false, false)]
    [InlineData(false, false, true, false, true)]
    [InlineData(false, true, false, true, false)]
    [InlineData(false, true, true, true, true)]
    public void Sound_pauses_while_minimised_and_mutes_while_unfocused_only_when_asked(bool focused, bool minimised, bool muteWhenUnfocused, bool paused, bool muted) =>
        Assert.Equal((paused, muted), AudioFocus.Decide(focused, minimised, muteWhenUnfocused));

    [Fact]
    public void The_output_follows_the_window_and_reads_the_setting_at_each_change()
    {
        using var host = new HeadlessHost();
        var output = new RecordingAudioOutput();
        var mute = false;
        // The setting is passed as a function, so changing the local variable takes effect at the
        // next focus change without attaching again.
        AudioFocus.Attach(host.World.Application, output, () => mute);

        host.SetFocus(false);
        Assert.Equal((false, false), (output.Paused, output.Muted));
        host.SetFocus(true);

        mute = true;
        host.SetFocus(false);
        Assert.Equal((false, true), (output.Paused, output.Muted));
        // Pausing the host counts as minimising here. Focus is still lost, so the output is paused
        // and muted together.
        host.SetPaused(true);
        Assert.Equal((true, true), (output.Paused, output.Muted));

        // The two states end separately, so both must be undone before sound is back to normal.
        host.SetPaused(false);
        host.SetFocus(true);
        Assert.Equal((false, false), (output.Paused, output.Muted));
    }
}
