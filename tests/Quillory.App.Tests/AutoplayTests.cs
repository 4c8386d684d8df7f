/*
 * Runs the built app as a child process that plays cards by itself, then compares what it printed
 * with what the embedded server stored. Each test first seeds the operator files in its own
 * temporary data folder, since the server reads them from there, and then starts the app with
 * --autoplay. The app's "autoplay: " lines give the figures it showed, and SQL queries on the same
 * data folder give the server's side. The fullest test expects the wallet on screen, the wallet
 * row, the ledger sums and the prizes of the dealt cards to agree.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Quillory.App.Embedded;
using Quillory.App.Tests.Ready;
using Quillory.Server;
using Rl = Raylib_cs.Raylib;

namespace Quillory.App.Tests;

/// <summary>The built app playing cards by itself under a virtual display, checked against the server's database.</summary>
public sealed partial class AutoplayTests : IDisposable
{
    /// <summary>
    /// Applies to one app run. AppProcess kills the process tree and throws when it passes, so a
    /// hung game fails the test.
    /// </summary>
    private static readonly TimeSpan RunLimit = TimeSpan.FromMinutes(4);

    /// <summary>
    /// xUnit builds a new instance for each test, so no test sees another's wallet or cards;
    /// Dispose removes the folder afterwards.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("quillory-autoplay-").FullName;

    private string DataDir => Path.Combine(_folder, "data");

    private string OperatorFolder => Path.Combine(DataDir, EmbeddedServer.FolderName, "operator");

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void Five_cards_play_to_the_end_and_the_wallet_on_screen_the_ledger_and_the_dealt_prizes_all_match_the_server()
    {
        // Short ads, and an interstitial before every card, so the ad path is part of every play.
        SeedOperatorFiles(fillRate: 1);
        // Comes after the seeding because WriteAllText does not create the operator folder.
        File.WriteAllText(Path.Combine(OperatorFolder, "adpacing.json"), """{"CardsBetween":0,"SecondsBetween":0}""");
        var shots = Path.Combine(_folder, "shots");

        var run = AppProcess.RunWithin(RunLimit, virtualDisplay: true, new Dictionary<string, string>(), "--data-dir", DataDir, "--autoplay", "5", "--screenshots", shots);

        // Assert.True is used for its message: a failed run then shows the app's error output and
        // its autoplay lines, not just a number.
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Error}\n{Figures(run.Output)}");
        Assert.Contains("autoplay: cards played: 5", run.Output);
        Assert.True(AdsSeen(run.Output) >= 1, Figures(run.Output));

        // Single also proves that the run made exactly one wallet, so the id found here is the
        // player of every later query.
        var player = Single("SELECT player_id FROM wallets")["player_id"];
        var wallet = Single("SELECT coins, money_minor FROM wallets WHERE player_id = @player", new { player });
        var (coins, moneyMinor) = ((long)wallet["coins"]!, (long)wallet["money_minor"]!);
        var shown = ShownWallet().Match(run.Output);
        Assert.True(shown.Success, Figures(run.Output));
        // Both sides are in minor units. The shown money has two decimals, so 3.50 becomes exactly
        // 350 in decimal arithmetic, where a double could fall just short and be cut by the cast.
        Assert.Equal((coins, moneyMinor), (long.Parse(shown.Groups[1].Value, CultureInfo.InvariantCulture),
            (long)(decimal.Parse(shown.Groups[2].Value, CultureInfo.InvariantCulture) * 100)));

        // COALESCE turns the null sum of an empty ledger into 0, which the long casts below need.
        var ledger = Single("SELECT COALESCE(SUM(coins_delta), 0) AS coins, COALESCE(SUM(money_delta), 0) AS money FROM wallet_ledger WHERE player_id = @player", new { player });
        Assert.Equal((coins, moneyMinor), ((long)ledger["coins"]!, (long)ledger["money"]!));

        // A card counts as doubled when the player's ledger has a row whose key is
        // 'double-tokens:' followed by that card's name.
        var played = Database.Query(DataDir, """
            SELECT card_name, win_main, main_prize_type, main_prize_info, bonus_tokens, bonus_money_minor,
                   EXISTS (SELECT 1 FROM wallet_ledger l WHERE l.player_id = d.player_id AND l.idempotency_key = 'double-tokens:' || d.card_name) AS doubled
            FROM deck_cards d WHERE player_id = @player AND is_complete = 1
            """, new { player });
        Assert.Equal(5, played.Count);
        // Adds the prizes up from the cards alone, so a payout that is wrong in both the wallet
        // and the ledger is still caught.
        Assert.Equal((coins, moneyMinor), DealtPrizes(played));

        foreach (var name in new[] { "card-screen.png", "half-scratched.png", "win-popup.png", "consent-popup.png" })
        {
            // LoadImage keeps the pixels in native memory, which the garbage collector does not
            // free, hence the finally. It needs no window.
            var image = Rl.LoadImage(Path.Combine(shots, name));
            try
            {
                Assert.True((image.Width, image.Height) == (540, 960), $"{name} is {image.Width}x{image.Height}");
            }
            finally
            {
                Rl.UnloadImage(image);
            }
        }
    }

    [Fact]
    public void With_no_ads_to_fill_the_cards_still_play_and_no_ad_ever_shows()
    {
        SeedOperatorFiles(fillRate: 0);
        // The pacing still allows an ad before every card, so a count of zero comes from the fill
        // rate and not from the waiting rules.
        File.WriteAllText(Path.Combine(OperatorFolder, "adpacing.json"), """{"CardsBetween":0,"SecondsBetween":0}""");

        var run = AppProcess.RunWithin(RunLimit, virtualDisplay: true, new Dictionary<string, string>(), "--data-dir", DataDir, "--autoplay", "3");

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Error}\n{Figures(run.Output)}");
        Assert.Contains("autoplay: cards played: 3", run.Output);
        Assert.Equal(0, AdsSeen(run.Output));
    }

    [Fact]
    public void Headless_autoplay_plays_without_a_display_and_skips_the_screenshots()
    {
        SeedOperatorFiles(fillRate: 1);
        var shots = Path.Combine(_folder, "shots");

        // Without the virtual display AppProcess also removes DISPLAY from the child's
        // environment, so the run cannot open a window by chance.
        var run = AppProcess.RunWithin(RunLimit, virtualDisplay: false, new Dictionary<string, string>(),
            "--data-dir", DataDir, "--autoplay", "2", "--headless-frames", "100000", "--screenshots", shots);

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Error}\n{Figures(run.Output)}");
        Assert.Contains("autoplay: cards played: 2", run.Output);
        // A folder that is missing and one that is empty both pass.
        Assert.False(Directory.Exists(shots) && Directory.EnumerateFiles(shots).Any());
    }

    /// <summary>Coins and money (minor units) the deck dealt for these cards: winning main prizes, then each bonus, twice when doubled.</summary>
    private static (long Coins, long MoneyMinor) DealtPrizes(List<Dictionary<string, object?>> cards)
    {
        // For example, a winning "t" card with info "500" and 50 bonus tokens gives 550 coins, or
        // 600 when doubled, as doubling touches only the bonus. A winning "m" card with info
        // "1.50" adds 150 minor units.
        long coins = 0, money = 0;
        foreach (var card in cards)
        {
            // A card that did not win still carries prize columns, so they count only when
            // win_main is 1.
            if ((long)card["win_main"]! == 1)
            {
                var info = (string)card["main_prize_info"]!;
                if ((string?)card["main_prize_type"] == "t")
                    coins += long.Parse(info, CultureInfo.InvariantCulture);
                else if ((string?)card["main_prize_type"] == "m")
                    money += (long)(decimal.Parse(info, CultureInfo.InvariantCulture) * 100);
            }
            // A card pays one kind of bonus: when bonus money is above zero its bonus tokens are
            // ignored.
            var bonusMoney = (long)card["bonus_money_minor"]!;
            var bonusTokens = (long)card["bonus_tokens"]!;
            if (bonusMoney > 0)
                money += bonusMoney;
            else
                coins += bonusTokens * ((long)card["doubled"]! == 1 ? 2 : 1);
        }
        return (coins, money);
    }

    /// <summary>The shipped operator files as a first start writes them, then short ads with the given fill rate.</summary>
    private void SeedOperatorFiles(double fillRate)
    {
        OperatorSeed.Seed(OperatorSeed.ShippedFolder, OperatorFolder, AppWorld.Version);
        // Replaces the ad network file after the seeding. string.Format turns each doubled brace
        // into a single one and fills only {0}; the invariant culture keeps a decimal point in the
        // rate, as a comma would break the JSON.
        File.WriteAllText(Path.Combine(OperatorFolder, "adnetwork.json"), string.Format(CultureInfo.InvariantCulture, """
            {{"fillRate": {0}, "latencyMs": 0, "units": [
              {{"unitId": "interstitial-android", "format": "interstitial", "lengthSeconds": 2, "closableAfterSeconds": 1}},
              {{"unitId": "rewarded-android", "format": "rewarded", "lengthSeconds": 2, "closableAfterSeconds": 0}},
              {{"unitId": "banner-android", "format": "banner", "lengthSeconds": 0, "closableAfterSeconds": 0}}]}}
            """, fillRate));
    }

    /// <summary>
    /// Fails the test unless the query gives exactly one row.
    /// </summary>
    private Dictionary<string, object?> Single(string sql, object? parameters = null) => Assert.Single(Database.Query(DataDir, sql, parameters));

    /// <summary>
    /// If the line is missing, int.Parse throws, so absent output cannot pass as zero ads.
    /// </summary>
    private static int AdsSeen(string output) => int.Parse(AdsLine().Match(output).Groups[1].Value, CultureInfo.InvariantCulture);

    private static string Figures(string output) => string.Join("\n", output.Split('\n').Where(line => line.StartsWith("autoplay: ", StringComparison.Ordinal)));

    /// <summary>
    /// Group 1 is the whole token count and group 2 the money, always with two decimals.
    /// </summary>
    [GeneratedRegex(@"autoplay: shown wallet: (\d+) tokens, (\d+\.\d\d) money")]
    private static partial Regex ShownWallet();

    [GeneratedRegex(@"autoplay: ads seen: (\d+)")]
    private static partial Regex AdsLine();
}
