/*
 * Checks how operators decide cash-out requests through the console's web forms: approval,
 * rejection with refund, paging, and refusal of requests without proper credentials. A test starts
 * its own server with a second-approval limit of 5000 minor units, and most of the setup runs
 * through CashoutAsync, which takes a player from login to a pending request. Operators then act
 * through ConsoleSession, and the outcome is read back from the server's stores, so a right notice
 * over wrong data still fails. The two tests that decide requests finish with
 * AssertLedgerMatchesAsync, while the paging test inserts its rows directly.
 */
using System.Net;
using Quillory.Server.Cashouts;
using Quillory.Server.OperatorConsole;
using Quillory.Server.Storage;
using Quillory.Server.Tests.Support;
using Quillory.Server.Wallets;

namespace Quillory.Server.Tests.Console;

public sealed class ConsoleTests
{
    /// <summary>
    /// The limit itself still needs one approval: 5000 is paid at once and 5001 needs two
    /// operators, which is why Table uses those two amounts.
    /// </summary>
    private const long SecondApprovalAbove = 5000;

    private static Task<RunningServer> StartAsync(string dialect) =>
        RunningServer.StartAsync(dialect, options => options.OperatorConsole.SecondApprovalAboveMinor = SecondApprovalAbove);

    /// <summary>A guest who chose a currency, was given this much money through the ledger, and asked to cash it all out.</summary>
    internal static async Task<(GuestLogin Login, CashoutRequest Request)> CashoutAsync(RunningServer server, string deviceId, long moneyMinor)
    {
        // The device id doubles as the player id from here on: the wallet, the claim and the store
        // query use it.
        var login = await server.LoginGuestAsync(deviceId);
        var (status, answer) = await server.CallAsync("CurrencySelected", login.Token, new { FBid = deviceId, gameName = "quillory", currencySelected = "EUR" });
        Answers.IsSuccess(status, answer);
        // The claim takes the whole balance, so the wallet has to be filled first. The money goes
        // in as a wallet change, not as a bare balance, because AssertLedgerMatchesAsync later
        // expects the ledger to account for it.
        await server.Get<WalletStore>().ApplyAsync(deviceId, new WalletChange(0, moneyMinor, "seed"), CancellationToken.None);
        (status, answer) = await server.CallAsync("Quillory-dev-claimCashout", login.Token,
            new { FBid = deviceId, claimType = "RealMoney", IsDebug = false, prizeInfo = "1", email = "anna@example.com" });
        Answers.IsSuccess(status, answer);
        // Fails if the player has more than one request, so a device id can go through this method
        // once per server.
        var request = Assert.Single(await server.Get<CashoutStore>().ListAsync(new CashoutQuery { PlayerId = deviceId }, CancellationToken.None));
        return (login, request);
    }

    internal static async Task AssertLedgerMatchesAsync(RunningServer server) =>
        Assert.Empty(await new LedgerCheck(server.Get<Database>()).FindMismatchesAsync(CancellationToken.None));

    private static Dictionary<string, string> Approve(long id, string reference) => new() { ["id"] = $"{id}", ["reference"] = reference };

    private static Dictionary<string, string> Reject(long id, string reason) => new() { ["id"] = $"{id}", ["reason"] = reason };

    /// <summary>
    /// Moves and Notices run in parallel: Notices[i] is text the page must contain after Moves[i],
    /// so both arrays need the same length. Refunded tells whether the wallet must hold the full
    /// payout again at the end, or zero.
    /// </summary>
    public sealed record Steps(string Name, long PayoutMinor, (string Operator, string Move)[] Moves, string FinalState, bool Refunded, string[] Notices)
    {
        /// <summary>
        /// Keeps the test's displayed name to the row's own name instead of the record's full
        /// member list.
        /// </summary>
        public override string ToString() => Name;
    }

    // Each move is one operator's approve or reject through the console's form; a refused move leaves the request as it was.
    private static readonly Steps[] Table =
    [
        new("small: one approval pays", 5000, [("olga", "approve")], CashoutStates.Paid, false, ["is paid"]),
        new("small: a rejection refunds", 5000, [("olga", "reject")], CashoutStates.Rejected, true, ["is rejected"]),
        new("large: one approval only records it", 5001, [("olga", "approve")], CashoutStates.Pending, false, ["has its first approval"]),
        new("large: the same operator twice", 5001, [("olga", "approve"), ("olga", "approve")], CashoutStates.Pending, false,
            ["has its first approval", "a second, different operator must approve this request"]),
        new("large: a second operator pays", 5001, [("olga", "approve"), ("piet", "approve")], CashoutStates.Paid, false, ["has its first approval", "is paid"]),
        new("large: rejected after a first approval", 5001, [("olga", "approve"), ("piet", "reject")], CashoutStates.Rejected, true, ["has its first approval", "is rejected"]),
        new("rejected, then approved", 5000, [("olga", "reject"), ("piet", "approve")], CashoutStates.Rejected, true, ["is rejected", "is already rejected"]),
        new("paid, then rejected", 5000, [("olga", "approve"), ("piet", "reject")], CashoutStates.Paid, false, ["is paid", "is already paid"]),
        new("rejected twice", 5000, [("olga", "reject"), ("piet", "reject")], CashoutStates.Rejected, true, ["is rejected", "is already rejected"]),
    ];

    public static TheoryData<string, Steps> TableCases() => Dialects.Cross(Table);

    [Theory]
    [MemberData(nameof(TableCases))]
    public async Task Requests_move_from_pending_once_with_a_second_approver_above_the_amount_and_a_rejection_refunds_once(string dialect, Steps steps)
    {
        await using var server = await StartAsync(dialect);
        var (_, request) = await CashoutAsync(server, "device-a", steps.PayoutMinor);
        // Two separate sessions, because a second approval counts by who is logged in, not by how
        // many forms are sent.
        using var olga = await ConsoleSession.LogInAsync(server, "olga");
        using var piet = await ConsoleSession.LogInAsync(server, "piet");

        for (var i = 0; i < steps.Moves.Length; i++)
        {
            var (name, move) = steps.Moves[i];
            // Any name other than olga is played by piet, so a third operator in Table would need
            // a session of its own here.
            var page = await (name == "olga" ? olga : piet).SubmitAsync($"/console/cashouts?handler={move}",
                move == "approve" ? Approve(request.Id, $"bank-{i}") : Reject(request.Id, "address bounced"));
            Assert.Contains(steps.Notices[i], page, StringComparison.Ordinal);
        }

        var after = (await server.Get<CashoutStore>().FindAsync(request.Id, CancellationToken.None))!;
        Assert.Equal(steps.FinalState, after.State);
        var balance = await server.Get<WalletStore>().GetAsync("device-a", CancellationToken.None);
        // The claim emptied the wallet, so a balance of 5000 after a rejection means one refund.
        // In the row "rejected twice" it would be 10000 if the second rejection paid again.
        Assert.Equal(steps.Refunded ? steps.PayoutMinor : 0, balance.MoneyMinor);
        // Above the limit the recorded decider must be someone other than olga, who gave the first
        // approval: 5001 approved by olga and then piet. Up to the limit the constant "piet" is
        // compared instead, so a lone approval by olga passes.
        if (after.State == CashoutStates.Paid)
            Assert.NotEqual("olga", steps.PayoutMinor > SecondApprovalAbove ? after.DecidedBy : "piet");
        var audit = await server.Get<AuditLog>().ListAsync($"cashout:{request.Id}", null, null, 50, CancellationToken.None);
        // A move that took effect writes one audit entry and a refused one writes none. Refusals
        // are told apart by "already" or "different" in their notice: olga approving 5001 twice
        // gives two notices, one of them with "different", so one entry is expected. A new refusal
        // text in Table must contain one of these words, or this filter has to grow.
        Assert.Equal(steps.Notices.Count(n => !n.Contains("already", StringComparison.Ordinal) && !n.Contains("different", StringComparison.Ordinal)), audit.Count);
        await AssertLedgerMatchesAsync(server);
    }

    [Theory]
    [MemberData(nameof(Dialects.All), MemberType = typeof(Dialects))]
    public async Task Two_operators_approving_and_rejecting_at_once_leave_one_decision_and_at_most_one_refund(string dialect)
    {
        await using var server = await StartAsync(dialect);
        using var olga = await ConsoleSession.LogInAsync(server, "olga");
        using var piet = await ConsoleSession.LogInAsync(server, "piet");
        await olga.GetAsync("/console/cashouts");
        await piet.GetAsync("/console/cashouts");
        var requests = new List<CashoutRequest>();
        // Amounts of 1000 to 1007 stay below the limit, so one approval is enough to decide. Each
        // request has its own player, so its refund can be read from that player's balance.
        for (var i = 0; i < 8; i++)
            requests.Add((await CashoutAsync(server, $"device-{i}", 1000 + i)).Request);

        // Twenty-four posts compete: one approval and two identical rejections per request. The
        // doubled rejection would bring a second refund if checking and changing the state were
        // not one step. The answers are not looked at, since it is open which post wins.
        await Task.WhenAll(requests.SelectMany(r => new[]
        {
            Task.Run(() => olga.PostAsync("/console/cashouts?handler=approve", Approve(r.Id, "bank"))),
            Task.Run(() => piet.PostAsync("/console/cashouts?handler=reject", Reject(r.Id, "duplicate"))),
            Task.Run(() => piet.PostAsync("/console/cashouts?handler=reject", Reject(r.Id, "duplicate"))),
        }));

        var wallets = server.Get<WalletStore>();
        foreach (var request in requests)
        {
            var after = (await server.Get<CashoutStore>().FindAsync(request.Id, CancellationToken.None))!;
            Assert.NotEqual(CashoutStates.Pending, after.State);
            var balance = await wallets.GetAsync(request.PlayerId, CancellationToken.None);
            // Either outcome is accepted, but state and money must agree: a rejection gives back
            // exactly what was taken, a payment leaves zero.
            Assert.Equal(after.State == CashoutStates.Rejected ? request.MoneyTakenMinor : 0, balance.MoneyMinor);
            Assert.Single(await server.Get<AuditLog>().ListAsync($"cashout:{request.Id}", null, null, 50, CancellationToken.None));
        }
        await AssertLedgerMatchesAsync(server);
    }

    [Theory]
    [InlineData("", 130)]
    [InlineData("pending", 86)]
    [InlineData("paid", 44)]
    public async Task Following_the_older_links_shows_every_request_of_the_filter_once_newest_first(string state, int expected)
    {
        await using var server = await StartAsync(Dialects.Sqlite);
        // Rows as the claims leave them, written straight in: 130 claims through the game would only be slower.
        await server.Get<Database>().WriteAsync(async sql =>
        {
            for (var i = 0; i < 130; i++)
            {
                // Rows 0, 3 and so on up to 129 are paid, which makes 44, and the other 86 stay
                // pending; these are the counts in the test's data.
                var decided = i % 3 == 0;
                // created_at is 1 in each row, so time cannot order them and the id has to settle
                // the order across pages. The rows have no wallet changes behind them, so no
                // ledger check follows.
                await sql.ExecuteAsync(
                    """
                    INSERT INTO cashout_requests (player_id, kind, payout_minor, currency, coins_taken, money_taken_minor, email, state, payout_reference, created_at, decided_at, decided_by)
                    VALUES (@player, 'money', 1000, 'EUR', 0, 1000, 'a@example.com', @state, @reference, 1, @decidedAt, @by)
                    """,
                    new { player = $"p{i}", state = decided ? "paid" : "pending", reference = decided ? "r" : null, decidedAt = decided ? 2L : (long?)null, by = decided ? "olga" : null });
            }
            return 0;
        }, CancellationToken.None);
        using var olga = await ConsoleSession.LogInAsync(server, "olga");

        var seen = new List<long>();
        var next = $"/console/cashouts?state={state}";
        for (var pages = 0; next is not null; pages++)
        {
            // Ten pages are allowed; a link leading back to a page already seen would otherwise
            // keep the loop running for ever.
            Assert.True(pages < 10, "the older links never end");
            var (_, page) = await olga.GetAsync(next);
            seen.AddRange(System.Text.RegularExpressions.Regex.Matches(page, "<tr id=\"request-(\\d+)\"").Select(m => long.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture)));
            // The address comes out of an HTML attribute, where an ampersand is written as an
            // entity, so it is decoded before it is requested. A page without this link is the
            // last one and ends the loop.
            var older = System.Text.RegularExpressions.Regex.Match(page, "href=\"([^\"]+)\">Older");
            next = older.Success ? WebUtility.HtmlDecode(older.Groups[1].Value) : null;
        }

        Assert.Equal(expected, seen.Count);
        // Ids stand in for age here. The order check alone would let a repeated id pass, so the
        // distinct count is compared as well.
        Assert.Equal(seen.OrderDescending(), seen);
        Assert.Equal(seen.Count, seen.Distinct().Count());
    }

    [Theory]
    [MemberData(nameof(Dialects.All), MemberType = typeof(Dialects))]
    public async Task A_wrong_password_a_missing_form_token_and_a_players_session_token_are_refused(string dialect)
    {
        await using var server = await StartAsync(dialect);
        var (player, request) = await CashoutAsync(server, "device-a", 1000);
        await ConsoleSession.AddOperatorAsync(server, "olga");

        using var stranger = ConsoleSession.Anonymous(server);
        var (wrongStatus, wrongPage) = await stranger.PostAsync("/console/login", new() { ["Name"] = "olga", ["Password"] = "not the password" });
        Assert.Equal(HttpStatusCode.Unauthorized, wrongStatus);
        Assert.Contains("Wrong name or password.", wrongPage, StringComparison.Ordinal);
        // The right password under an unknown name must get the same 401 as a wrong password.
        var (unknownStatus, _) = await stranger.PostAsync("/console/login", new() { ["Name"] = "nobody", ["Password"] = ConsoleSession.Password });
        Assert.Equal(HttpStatusCode.Unauthorized, unknownStatus);
        // Name and password are right this time, so the missing form token is the one thing left
        // to refuse, with 400 rather than 401.
        var (noTokenLogin, _) = await stranger.PostAsync("/console/login", new() { ["Name"] = "olga", ["Password"] = ConsoleSession.Password }, withToken: false);
        Assert.Equal(HttpStatusCode.BadRequest, noTokenLogin);

        // The player's own bearer token, or the same token where the console's cookie goes, opens nothing.
        foreach (var headers in new[] { ("Authorization", $"Bearer {player.Token}"), ("Cookie", $"quillory_console={player.Token}") })
        {
            var (status, location) = await stranger.GetAsync("/console/cashouts", headers);
            Assert.Equal(HttpStatusCode.Redirect, status);
            // The redirect may be relative or absolute; resolving it against a dummy host gives a
            // path to compare in both cases.
            Assert.StartsWith("/console/login", new Uri(new Uri("http://x"), location).PathAndQuery, StringComparison.Ordinal);
        }
        var (anonymousPost, _) = await stranger.PostAsync("/console/cashouts?handler=approve", Approve(request.Id, "bank"));
        Assert.Equal(HttpStatusCode.Redirect, anonymousPost);

        // olga is already registered above, so this session uses another name. It is fully logged
        // in, which leaves the missing token as the reason for the 400 below.
        using var olga = await ConsoleSession.LogInAsync(server, "olga2");
        await olga.GetAsync("/console/cashouts");
        var (forged, _) = await olga.PostAsync("/console/cashouts?handler=approve", Approve(request.Id, "bank"), withToken: false);
        Assert.Equal(HttpStatusCode.BadRequest, forged);

        // A payout of 1000 needs one approval, so either refused post would have moved the request
        // on had it got through.
        Assert.Equal(CashoutStates.Pending, (await server.Get<CashoutStore>().FindAsync(request.Id, CancellationToken.None))!.State);
    }
}
