/*
 * Checks how MoneyWinLogic maps a running card total onto a repeating win sequence, looks up the
 * amount won, splits CSV text and copes with a failed fetch. The first class gives each test case
 * its own headless scene and log capture, both torn down in Dispose, so log lines can be asserted
 * exactly. The second class runs the component on the shared first-fetch fixture, where the cloud
 * call begins once the init checks pass.
 */
using Quillory.Engine.Hosting;
using Quillory.Game.Tests.Startup;
using Quillory.Game.Tests.Support;

namespace Quillory.Game.Tests.Cards;

public sealed class MoneyWinLogicTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly LogCapture _log;
    private MoneyWinLogic _logic = null!;

    public MoneyWinLogicTests()
    {
        // The capture starts before the component exists, so what it logs while the scene loads is
        // caught too.
        _log = DevLog.Capture();
        _host.LoadScene("Main", scene => _logic = scene.CreateGameObject("Wins").AddComponent<MoneyWinLogic>());
        _host.Step();
    }

    public void Dispose()
    {
        _host.Quit();
        _host.Dispose();
        _log.Dispose();
    }

    [Theory]
    [InlineData(50, 50, 50)]
    [InlineData(50, 51, 1)]
    [InlineData(50, 100, 50)]
    [InlineData(50, 120, 20)]
    [InlineData(50, 1, 1)]
    [InlineData(50, 0, 0)]
    [InlineData(1, 9, 1)]
    public void A_total_wraps_into_the_cycle_and_the_cycle_length_maps_to_its_last_card(int cycle, int total, int adjusted)
    {
        // With a cycle of 50, total 120 leaves remainder 20. Total 100 leaves 0 and stands for
        // card 50, while total 0 stays 0.
        _logic.winSequenceLastCardNumber = cycle;

        Assert.Equal(adjusted, _logic.GetAdjustedCardNumber(total));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-3)]
    public void A_cycle_without_a_positive_length_returns_the_total_unchanged_and_says_so_once(int cycle)
    {
        _logic.winSequenceLastCardNumber = cycle;

        Assert.Equal(7, _logic.GetAdjustedCardNumber(7));
        Assert.Equal(1000000, _logic.GetAdjustedCardNumber(1000000));
        Assert.False(_logic.ShouldWinOnCardPlayed(7, out _));

        // Three lookups ran into the bad length, yet the log holds a single error.
        Assert.Equal("win sequence has no positive length: " + cycle, Assert.Single(_log.Errors));
    }

    [Theory]
    [InlineData(13, 3, true, 0.5f)]
    [InlineData(17, 7, true, 2.5f)]
    [InlineData(4, 4, false, 0f)]
    [InlineData(20, 10, false, 0f)]
    public void A_card_wins_the_amount_of_its_cycle_number_and_of_the_later_entry_when_two_share_it(int total, int cardNumber, bool wins, float amount)
    {
        // In a cycle of 10, total 13 is card 3 and total 17 is card 7, where the later entry's 2.5
        // beats 1. Total 20 is card 10, which has no entry, so the amount is 0.
        _logic.winSequenceLastCardNumber = 10;
        _logic.Wins = [new Win { cardNumber = 3, amount = 0.5f }, new Win { cardNumber = 7, amount = 1f }, new Win { cardNumber = 7, amount = 2.5f }];

        Assert.Equal(wins, _logic.ShouldWinOnCardPlayed(total, out var won));

        Assert.Equal(amount, won);
        Assert.Equal(["ShouldWinOnCardPlayed", "checking for win on cardNumber " + cardNumber], _log.Lines.TakeLast(2));
    }

    [Theory]
    [InlineData("a,b,c", new[] { "a", "b", "c" })]
    [InlineData("\"x, y\",z", new[] { "x, y", "z" })]
    [InlineData("a,,b", new[] { "a", "", "b" })]
    [InlineData(",a", new[] { "", "a" })]
    [InlineData("\"say \"\"hi\"\"\",1", new[] { "say \"\"hi\"\"", "1" })]
    [InlineData("\"\",x", new[] { "", "x" })]
    [InlineData("a,b\r", new[] { "a", "b", "" })]
    public void A_line_splits_into_its_fields_with_quoted_commas_kept_and_doubled_quotes_left_doubled(string line, string[] fields)
    {
        // Quoted commas do not split a field, and a trailing carriage return adds an empty last
        // field.
        Assert.Equal(fields, MoneyWinLogic.SplitCsvLine(line));
    }

    [Fact]
    public void A_grid_has_a_spare_column_and_row_undoubles_quotes_and_leaves_missing_cells_empty()
    {
        var grid = MoneyWinLogic.SplitCsvGrid("name,prize\n\"Lucky \"\"7\"\"\",\"1,000\",extra");

        // The grid is indexed column first. The widest row has three fields and there are two
        // rows, so one spare of each gives 4 by 3.
        Assert.Equal((4, 3), (grid.GetLength(0), grid.GetLength(1)));
        Assert.Equal(["name", "prize", "", ""], Enumerable.Range(0, 4).Select(x => grid[x, 0]));
        Assert.Equal(["Lucky \"7\"", "1,000", "extra", ""], Enumerable.Range(0, 4).Select(x => grid[x, 1]));
        Assert.All(Enumerable.Range(0, 4), x => Assert.Equal("", grid[x, 2]));
    }
}

public sealed class MoneyWinFetchTests
{
    [Fact]
    public async Task The_fetch_starts_with_the_player_known_and_a_failure_keeps_the_held_sequence()
    {
        await using var f = await FirstFetchFixture.StartAsync();
        var logic = f.Add<MoneyWinLogic>(l =>
        {
            // A held cycle of 5 with a win on card 2 makes total 7 a win of 1 below, provided the
            // failed fetch leaves both values alone.
            l.Wins = [new Win { cardNumber = 2, amount = 1f }];
            l.winSequenceLastCardNumber = 5;
        });

        f.Cloud.Account.FBid = "someone-else";
        f.PassInitChecks();
        f.StepUntilAnswered(MoneyWinLogic.DefaultWinSequenceFunction);

        Assert.Equal(1, f.CallsTo(MoneyWinLogic.DefaultWinSequenceFunction));
        Assert.Contains("no win sequence received.", f.Cloud.Lines);
        Assert.False(MoneyWinLogic.IsDone);
        Assert.True(logic.ShouldWinOnCardPlayed(7, out var amount));
        Assert.Equal(1f, amount);
    }
}
