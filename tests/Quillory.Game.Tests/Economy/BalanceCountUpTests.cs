/*
 * Checks that the wallet bar's amounts run towards a new balance over several frames instead of
 * jumping, and that they end on the exact figure both upwards and downwards.
 */
using Quillory.Engine;
using Quillory.Engine.Hosting;
using Quillory.Engine.UI;

namespace Quillory.Game.Tests.Economy;

public class BalanceCountUpTests
{
    [Fact]
    public void The_wallet_counts_up_through_the_numbers_between_and_lands_on_the_exact_total()
    {
        using var host = new HeadlessHost();
        var balances = new WalletVariables(new IntVar("Tokens"), new FloatVars("Money"));
        // Set before the bar is built, so 100 is the starting text and not the end of a count.
        balances.Tokens.Value = 100;
        GameObject bar = null!;
        host.LoadScene("Main", scene =>
        {
            var canvas = scene.CreateGameObject("Canvas");
            canvas.AddComponent<Canvas>();
            bar = WalletBar.Build(canvas, new SceneKit(null, null), balances, new Frame(0f, 0f, 300f, 56f));
        });
        host.Step();
        var tokens = bar.Find("Tokens/Amount")!.GetComponent<Text>()!;
        var money = bar.Find("Money/Amount")!.GetComponent<Text>()!;
        Assert.Equal("100", tokens.text);

        balances.Tokens.Value = 1_000_000;
        balances.Money.Value = 12.5f;
        var seen = new HashSet<string>();
        host.Step();
        // The added 1 stands for the step just above, which already ran the first frame of the
        // count. The upper limit is the count's length at 60 frames a second, plus two frames of
        // slack.
        var frames = 1 + host.StepUntil(() =>
        {
            seen.Add(tokens.text);
            return tokens.text == "1,000,000";
        });

        Assert.InRange(frames, 10, (int)(BalanceCountUp.CountSeconds * 60) + 2);
        Assert.Contains(seen, t => t != "100" && t != "1,000,000");
        Assert.Equal("12.50", money.text);

        // A fall counts down the same way and never overshoots.
        balances.Tokens.Value = 40;
        host.Advance(BalanceCountUp.CountSeconds + 0.1);
        Assert.Equal("40", tokens.text);
    }
}
