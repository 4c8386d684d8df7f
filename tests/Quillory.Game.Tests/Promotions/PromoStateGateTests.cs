/*
 * Feeds PromoStateGate its two signals in different orders and counts the requests that its
 * callback sends.
 */
namespace Quillory.Game.Tests.Promotions;

public class PromoStateGateTests
{
    /// <summary>Steps: 'c' the configuration entry arrives (enabled), 'u' the player is known. Asks counts requests sent.</summary>
    [Theory]
    [InlineData("cu", 1)]
    [InlineData("uc", 1)]
    [InlineData("ucc", 1)]
    [InlineData("cc", 0)]
    [InlineData("u", 0)]
    public void The_state_is_asked_for_once_both_the_player_and_an_enabled_entry_are_there(string steps, int asks)
    {
        var enabled = false;
        var sent = 0;
        PromoStateGate? gate = null;
        gate = new PromoStateGate(() =>
        {
            // Returning without calling Asked leaves the gate free to try again, which "uc"
            // depends on; once Asked has been called, the second 'c' of "ucc" sends nothing more.
            if (!enabled)
                return;
            sent++;
            gate!.Asked();
        });
        foreach (var step in steps)
        {
            if (step == 'c')
            {
                enabled = true;
                gate.OnPromoInfo();
            }
            else
            {
                gate.OnUserKnown();
            }
        }
        Assert.Equal(asks, sent);
    }
}
