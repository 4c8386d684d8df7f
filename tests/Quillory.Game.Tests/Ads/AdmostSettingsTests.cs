/*
 * Ships two settings and checks that the first stays the instance and the receiver of the rewarded
 * ids while the second displaces nothing.
 */
using Orlix;

namespace Quillory.Game.Tests.Ads;

public sealed class AdmostSettingsTests
{
    [Fact]
    public void The_first_shipped_settings_are_the_instance_and_the_receiver_of_the_configured_rewarded_ids()
    {
        var lines = new List<string>();
        using var sink = DebugDev.AddSink((_, message) => lines.Add(message));
        try
        {
            Assert.Null(AdmostSettings.Instance);
            Assert.Contains("AdmostSettings singleton hasn't been created yet. ", lines);

            var first = new AdmostSettings();
            AdmostSettings.Ship(first);
            AdmostSettings.Ship(new AdmostSettings());

            Assert.Same(first, AdmostSettings.Instance);
            Assert.Same(first, SettingsReceivers.rewardedAdIds);
        }
        finally
        {
            // Clears what was shipped even when an assertion fails; the last assertion then shows
            // that the receiver is gone too.
            AdmostSettings.ClearShipped();
        }
        Assert.Null(SettingsReceivers.rewardedAdIds);
    }
}
