/*
 * Checks that RedeemBTN leaves its object active only when the flag differs from opposite, and
 * that it decides again at each showing. Every case runs in its own headless host.
 */
using Quillory.Engine;
using Quillory.Engine.Hosting;

namespace Quillory.Game.Tests.Economy.Cashout;

public sealed class RedeemBTNTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose()
    {
        _host.Quit();
        _host.Dispose();
    }

    [Theory]
    [InlineData(true, false, true)]
    [InlineData(false, false, false)]
    [InlineData(true, true, false)]
    [InlineData(false, true, true)]
    public void The_button_shows_while_its_flag_agrees_and_checks_again_each_time_it_is_shown(bool flag, bool opposite, bool shown)
    {
        var condition = new BoolVar("RedeemBTN test flag") { StartingValue = flag };
        var parent = _host.LoadScene("Switch", _ => { }).CreateGameObject("Parent");
        parent.SetActive(false);
        var button = new GameObject("Button", parent);
        button.AddComponent<RedeemBTN>(b =>
        {
            b.condition = condition;
            b.opposite = opposite;
        });

        parent.SetActive(true);
        Assert.Equal(shown, button.activeSelf);

        // The flag turns; the next showing follows it.
        condition.Value = !flag;
        // The first check may have switched the button itself off, so it is turned back on under a
        // hidden parent, and showing the parent sets off a new check. With flag true and opposite
        // false, the flag is now false and the button hides.
        parent.SetActive(false);
        button.SetActive(true);
        parent.SetActive(true);
        Assert.Equal(!shown, button.activeSelf);
    }
}
