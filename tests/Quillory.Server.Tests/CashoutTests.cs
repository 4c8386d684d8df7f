/*
 * Exercises cash-out claims and the decisions on them against a running server, once per database
 * dialect. A test starts its own server, seeds players through PlayerAsync, then files claims as
 * client calls through Claim and ClaimBody. It reads the outcome straight from CashoutStore and
 * WalletStore, which it also uses to approve or reject. The arrays of records hold the table
 * cases, and Dialects.Cross pairs them with the dialects. A claim takes the funds when it is
 * filed, so an approval leaves the wallet alone and a rejection puts the funds back; tests that
 * move funds finish with AssertLedgerMatchesAsync.
 */
using System.Net;
using Quillory.Server.Cashouts;
using Quillory.Server.Errors;
using Quillory.Server.Storage;
using Quillory.Server.Tests.Support;
using Quillory.Server.Wallets;

namespace Quillory.Server.Tests;

public sealed class CashoutTests
{
    private const string Claim = "Quillory-dev-claimCashout";

    /// <summary>A guest with a chosen currency and the given balances, each seeded through the ledger.</summary>
    private static async Task<GuestLogin> PlayerAsync(RunningServer server, string deviceId, long coins, long moneyMinor, string? currency = "EUR")
    {
        // The device id doubles as the player id: the same string goes out as FBid and keys the
        // wallet, so tests can look up "device-a" without reading it from the login.
        var login = await server.LoginGuestAsync(deviceId);
        // A null currency skips the call altogether, which leaves the player in the state that the
        // "no currency chosen" case needs.
        if (currency is not null)
        {
            var (status, answer) = await server.CallAsync("CurrencySelected", login.Token, new { FBid = deviceId, gameName = "quillory", currencySelected = currency });
            Answers.IsSuccess(status, answer);
        }
        // With both amounts zero no change is applied, so the empty-wallet case runs on an account
        // that has had no seed entry.
        if (coins != 0 || moneyMinor != 0)
            await server.Get<WalletStore>().ApplyAsync(deviceId, new WalletChange(coins, moneyMinor, "seed"), CancellationToken.None);
        return login;
    }

    /// <summary>
    /// The anonymous object takes the property names claimType, prizeInfo and email from the
    /// parameters, so renaming a parameter here also renames the field in the request body.
    /// </summary>
    private static object ClaimBody(string playerId, string claimType, string email = "anna@example.com", string prizeInfo = "10.00", bool isDebug = false) =>
        new { FBid = playerId, claimType, IsDebug = isDebug, prizeInfo, email };

    /// <summary>
    /// Passes only when LedgerCheck reports no mismatch. Call it once concurrent work has been
    /// awaited. Test funds have to enter through ApplyAsync, as in PlayerAsync, so that a mismatch
    /// points at the cash-out code and not at the seeding.
    /// </summary>
    private static async Task AssertLedgerMatchesAsync(RunningServer server) =>
        Assert.Empty(await new LedgerCheck(server.Get<Database>()).FindMismatchesAsync(CancellationToken.None));

    /// <summary>
    /// Status and Message are the exact refusal expected. The record is public because a public
    /// test method takes it as a parameter; the array of cases can stay private.
    /// </summary>
    public sealed record Refusal(string Name, long Coins, long MoneyMinor, string? Currency, string ClaimType, string Email, HttpStatusCode Status, string Message)
    {
        /// <summary>
        /// Replaces the generated record text, which would list the properties, with the short case
        /// name.
        /// </summary>
        public override string ToString() => Name;
    }

    /// <summary>
    /// A row breaks one rule and satisfies the others, so the message shows which check refused it.
    /// The address rows hold 5000 in money, well over the minimum, and leave only the address to
    /// object to. The limits sit one step outside what is allowed: 999 against a minimum of 1000,
    /// 4,999,999 tokens against 5,000,000, a final label of 25 letters against 24, and 255
    /// characters against 254. Over-long addresses have their own message, separate from malformed
    /// ones.
    /// </summary>
    private static readonly Refusal[] Refusals =
    [
        new("money one cent short", 0, 999, "EUR", "RealMoney", "anna@example.com", HttpStatusCode.Conflict, "the money balance is below the cash-out minimum"),
        new("tokens one short", 4_999_999, 5000, "EUR", "RealMoneyFromTokens", "anna@example.com", HttpStatusCode.Conflict, "not enough tokens for a cash-out"),
        new("an empty wallet", 0, 0, "EUR", "RealMoney", "anna@example.com", HttpStatusCode.Conflict, "the money balance is below the cash-out minimum"),
        new("no currency chosen", 0, 5000, null, "RealMoney", "anna@example.com", HttpStatusCode.Conflict, "no currency chosen yet"),
        new("a prize type that is not a cash-out", 0, 5000, "EUR", "IRLPrize", "anna@example.com", HttpStatusCode.BadRequest, "claimType must be \"RealMoney\" or \"RealMoneyFromTokens\""),
        new("no address given and none stored", 0, 5000, "EUR", "RealMoney", "", HttpStatusCode.BadRequest, "email is not a valid e-mail address"),
        new("two dots in a row", 0, 5000, "EUR", "RealMoney", "anna..b@example.com", HttpStatusCode.BadRequest, "email is not a valid e-mail address"),
        new("a domain without a dot", 0, 5000, "EUR", "RealMoney", "anna@localhost", HttpStatusCode.BadRequest, "email is not a valid e-mail address"),
        new("a final label of 25 letters", 0, 5000, "EUR", "RealMoney", "a@b." + new string('c', 25), HttpStatusCode.BadRequest, "email is not a valid e-mail address"),
        new("a local part over 64 characters", 0, 5000, "EUR", "RealMoney", new string('a', 65) + "@example.com", HttpStatusCode.BadRequest, "email is not a valid e-mail address"),
        new("an address of 255 characters", 0, 5000, "EUR", "RealMoney", LongAddress(255), HttpStatusCode.BadRequest, "email must be at most 254 characters"),
    ];

    /// <summary>A valid-looking address of the given length, made of labels of at most 63 characters.</summary>
    private static string LongAddress(int length)
    {
        var labels = new List<string>();
        // The fixed parts "a@" and ".com" use 6 characters. For a length of 255 that leaves 249 to
        // fill with labels and the dots between them.
        var left = length - "a@".Length - ".com".Length;
        while (left > 0)
        {
            // From the second label on, one character is set aside for the dot that Join puts
            // before it. The 249 characters become labels of 63, 63, 63 and 57, and with three
            // dots that is 249 again.
            var take = Math.Min(63, left - (labels.Count > 0 ? 1 : 0));
            labels.Add(new string('b', take));
            // The label is already in the list here, so the test for a preceding dot is Count > 1,
            // where the line computing take used Count > 0. Both mean "not the first label";
            // changing one alone would throw the length off.
            left -= take + (labels.Count > 1 ? 1 : 0);
        }
        var address = "a@" + string.Join('.', labels) + ".com";
        // Guards the arithmetic above. The case arrays call this method from static initializers,
        // so a wrong length would fail the initialization of the whole class and not just one
        // case.
        Assert.Equal(length, address.Length);
        return address;
    }

    /// <summary>
    /// MemberData needs a public static member, which is why this method stands in front of the
    /// private array.
    /// </summary>
    public static TheoryData<string, Refusal> RefusalCases() => Dialects.Cross(Refusals);

    [Theory]
    [MemberData(nameof(RefusalCases))]
    public async Task A_claim_the_wallet_does_not_cover_or_that_is_malformed_is_refused_and_changes_nothing(string dialect, Refusal refusal)
    {
        await using var server = await RunningServer.StartAsync(dialect);
        var a = await PlayerAsync(server, "device-a", refusal.Coins, refusal.MoneyMinor, refusal.Currency);
        // Taken after the player is set up, so that login, currency and seed entries belong to the
        // baseline and only effects of the refused claim would show as changes.
        var before = await DatabaseSnapshot.TakeAsync(server, dialect);

        // The client's own amount and debug flag would let it through if they were believed.
        var (status, answer) = await server.CallAsync(Claim, a.Token, ClaimBody("device-a", refusal.ClaimType, refusal.Email, prizeInfo: "5000000", isDebug: true));

        Assert.Equal(refusal.Status, status);
        Assert.Equal(refusal.Message, Answers.ErrorMessage(answer));
        Assert.Empty(DatabaseSnapshot.Changed(before, await DatabaseSnapshot.TakeAsync(server, dialect)));
    }

    /// <summary>
    /// Kind, Payout, CoinsTaken and MoneyTaken describe the request that should be filed, with
    /// money in minor units. A null Email makes the test send its untidy default address, with
    /// spaces around it.
    /// </summary>
    public sealed record Granted(string Name, long Coins, long MoneyMinor, string ClaimType, string PrizeInfo, string Kind, long Payout, long CoinsTaken, long MoneyTaken, string? Email = null)
    {
        public override string ToString() => Name;
    }

    /// <summary>
    /// A money claim pays out the entire balance, so Payout equals MoneyMinor: 123,456 is paid
    /// although the client names 10.00. A token claim takes exactly 5,000,000 tokens and pays 500,
    /// whether the client says "5" or "500", and leaves the 250 in money untouched. The last row
    /// cuts ".com" off a 233-character address, leaving 229, and adds a dot and 24 letters to reach
    /// the permitted 254.
    /// </summary>
    private static readonly Granted[] Grants =
    [
        new("exactly the minimum", 300, 1000, "RealMoney", "10.00", CashoutKinds.Money, 1000, 0, 1000),
        new("the whole balance whatever the client names", 300, 123_456, "RealMoney", "10.00", CashoutKinds.Money, 123_456, 0, 123_456),
        new("a forged amount above the balance", 300, 1500, "RealMoney", "999999.99", CashoutKinds.Money, 1500, 0, 1500),
        new("exactly five million tokens", 5_000_000, 250, "RealMoneyFromTokens", "5", CashoutKinds.Tokens, 500, 5_000_000, 0),
        new("five million of more tokens, for a forged price", 7_250_000, 250, "RealMoneyFromTokens", "500", CashoutKinds.Tokens, 500, 5_000_000, 0),
        new("an address of 254 characters with a final label of 24", 0, 1000, "RealMoney", "10", CashoutKinds.Money, 1000, 0, 1000, LongAddress(233)[..^4] + ".c" + new string('d', 23)),
    ];

    public static TheoryData<string, Granted> GrantCases() => Dialects.Cross(Grants);

    [Theory]
    [MemberData(nameof(GrantCases))]
    public async Task A_claim_takes_what_the_server_holds_and_files_one_pending_request(string dialect, Granted grant)
    {
        await using var server = await RunningServer.StartAsync(dialect);
        var a = await PlayerAsync(server, "device-a", grant.Coins, grant.MoneyMinor);

        var (status, answer) = await server.CallAsync(Claim, a.Token, ClaimBody("device-a", grant.ClaimType, grant.Email ?? "  Anna.B+cash@Example.com ", grant.PrizeInfo, isDebug: true));

        Answers.IsSuccess(status, answer);
        var request = Assert.Single(await server.Get<CashoutStore>().ListAsync(new CashoutQuery(), CancellationToken.None));
        // The expected address shows that surrounding spaces are trimmed while upper and lower
        // case are kept as typed.
        Assert.Equal(
            (CashoutStates.Pending, "device-a", grant.Kind, grant.Payout, "EUR", grant.CoinsTaken, grant.MoneyTaken, grant.Email ?? "Anna.B+cash@Example.com"),
            (request.State, request.PlayerId, request.Kind, request.PayoutMinor, request.Currency, request.CoinsTaken, request.MoneyTakenMinor, request.Email));
        // Exact equality works because the server runs on a test clock that stays put until a test
        // advances it.
        Assert.Equal(server.Clock.GetUtcNow().ToUnixTimeMilliseconds(), request.CreatedAt);
        Assert.Null(request.DecidedAt);
        var balance = await server.Get<WalletStore>().GetAsync("device-a", CancellationToken.None);
        // For 7,250,000 tokens and 250 in money, a token claim must leave 2,250,000 tokens and the
        // same 250.
        Assert.Equal(new WalletBalance { Coins = grant.Coins - grant.CoinsTaken, MoneyMinor = grant.MoneyMinor - grant.MoneyTaken }, balance);
        await AssertLedgerMatchesAsync(server);
    }

    [Theory]
    [MemberData(nameof(Dialects.All), MemberType = typeof(Dialects))]
    public async Task Without_an_address_in_the_request_the_stored_one_is_used(string dialect)
    {
        await using var server = await RunningServer.StartAsync(dialect);
        var a = await PlayerAsync(server, "device-a", 0, 2000);
        // The address has to be stored before the claim. The same empty email is refused in the
        // Refusals table, where the player has none on file.
        var (setStatus, set) = await server.CallAsync("Quillory-live-getSetUserEmail", a.Token, new { FBid = "device-a", operation = "set", arg = "stored@example.org" });
        Answers.IsSuccess(setStatus, set);

        var (status, answer) = await server.CallAsync(Claim, a.Token, ClaimBody("device-a", "RealMoney", email: ""));

        Answers.IsSuccess(status, answer);
        var request = Assert.Single(await server.Get<CashoutStore>().ListAsync(new CashoutQuery(), CancellationToken.None));
        Assert.Equal("stored@example.org", request.Email);
    }

    [Theory]
    [MemberData(nameof(Dialects.All), MemberType = typeof(Dialects))]
    public async Task Concurrent_claims_file_one_request_and_a_second_waits_until_the_first_is_decided(string dialect)
    {
        await using var server = await RunningServer.StartAsync(dialect);
        // Enough of both for several claims of either kind, so only the one-pending rule can stop them.
        var a = await PlayerAsync(server, "device-a", 30_000_000, 0);
        await server.Get<WalletStore>().ApplyAsync("device-a", new WalletChange(0, 5000, "seed"), CancellationToken.None);

        // Task.Run lets the twelve calls overlap instead of following one another. Even numbers
        // claim money and odd ones tokens, and the six token claims together would need
        // 30,000,000, just what was seeded.
        var answers = await Task.WhenAll(Enumerable.Range(0, 12).Select(i => Task.Run(() =>
            server.CallAsync(Claim, a.Token, ClaimBody("device-a", i % 2 == 0 ? "RealMoney" : "RealMoneyFromTokens")))));

        Assert.Single(answers, r => r.Status == HttpStatusCode.OK);
        // If a money claim wins, the money balance is gone, yet the other money claims must still
        // hear about the pending request. The pending rule therefore has to be reported ahead of
        // the balance rule.
        Assert.All(answers.Where(r => r.Status != HttpStatusCode.OK), r =>
        {
            Assert.Equal(HttpStatusCode.Conflict, r.Status);
            Assert.Equal("a cash-out request is already pending", Answers.ErrorMessage(r.Answer));
        });
        var store = server.Get<CashoutStore>();
        var first = Assert.Single(await store.ListAsync(new CashoutQuery(), CancellationToken.None));
        await AssertLedgerMatchesAsync(server);

        await store.ApproveAsync(first.Id, "bank-1", "olga", CancellationToken.None);
        // A token claim is used because it is covered whichever kind won: at least 25,000,000
        // tokens remain, while the money may already have been taken.
        var (againStatus, again) = await server.CallAsync(Claim, a.Token, ClaimBody("device-a", "RealMoneyFromTokens"));
        Answers.IsSuccess(againStatus, again);
        Assert.Equal(2, await store.CountAsync(null, CancellationToken.None));
        await AssertLedgerMatchesAsync(server);
    }

    /// <summary>
    /// FinalState is settled by the first step alone, since later steps must be refused. Refunded
    /// tells whether the tokens taken by the claim should be back in the wallet.
    /// </summary>
    public sealed record Decision(string Name, string[] Steps, string FinalState, bool Refunded)
    {
        public override string ToString() => Name;
    }

    // Each step is "approve" or "reject"; a step that is not a move from pending must be refused with 409.
    private static readonly Decision[] Decisions =
    [
        new("approve", ["approve"], CashoutStates.Paid, Refunded: false),
        new("reject", ["reject"], CashoutStates.Rejected, Refunded: true),
        new("approve twice", ["approve", "approve"], CashoutStates.Paid, Refunded: false),
        new("approve then reject", ["approve", "reject"], CashoutStates.Paid, Refunded: false),
        new("reject then approve", ["reject", "approve"], CashoutStates.Rejected, Refunded: true),
        new("reject twice", ["reject", "reject"], CashoutStates.Rejected, Refunded: true),
    ];

    public static TheoryData<string, Decision> DecisionCases() => Dialects.Cross(Decisions);

    [Theory]
    [MemberData(nameof(DecisionCases))]
    public async Task Only_a_pending_request_moves_and_a_rejection_refunds_exactly_what_was_taken_once(string dialect, Decision decision)
    {
        await using var server = await RunningServer.StartAsync(dialect);
        var a = await PlayerAsync(server, "device-a", 6_000_000, 0);
        await server.CallAsync(Claim, a.Token, ClaimBody("device-a", "RealMoneyFromTokens"));
        var store = server.Get<CashoutStore>();
        // The answer to the claim is not inspected above; Single fails here if no request was
        // filed.
        var id = Assert.Single(await store.ListAsync(new CashoutQuery { State = CashoutStates.Pending }, CancellationToken.None)).Id;
        // Separates the decision time from the creation time, so DecidedAt cannot match by simply
        // repeating CreatedAt.
        server.Clock.Advance(TimeSpan.FromHours(3));

        for (var i = 0; i < decision.Steps.Length; i++)
        {
            // A local function returning the task serves both paths: awaited directly for the
            // first step, and handed to ThrowsAsync for later ones. It reads the loop variable
            // when called, which is sound because the call finishes within the same iteration.
            Task<CashoutRequest> Step() => decision.Steps[i] == "approve"
                ? store.ApproveAsync(id, "payout-77", "olga", CancellationToken.None)
                : store.RejectAsync(id, "address bounced", "olga", CancellationToken.None);
            if (i == 0)
            {
                await Step();
                continue;
            }
            var refused = await Assert.ThrowsAsync<ClientError>(Step);
            Assert.Equal((409, $"the cash-out request is already {decision.FinalState}"), (refused.Status, refused.Message));
        }

        var request = (await store.FindAsync(id, CancellationToken.None))!;
        Assert.Equal(decision.FinalState, request.State);
        Assert.Equal(server.Clock.GetUtcNow().ToUnixTimeMilliseconds(), request.DecidedAt);
        Assert.Equal("olga", request.DecidedBy);
        // The reference and the note exclude each other. After "approve then reject" the note must
        // still be null, so a refused step may not leave its text behind.
        Assert.Equal(decision.FinalState == CashoutStates.Paid ? "payout-77" : null, request.PayoutReference);
        Assert.Equal(decision.FinalState == CashoutStates.Rejected ? "address bounced" : null, request.Note);
        var balance = await server.Get<WalletStore>().GetAsync("device-a", CancellationToken.None);
        // The claim took 5,000,000 of 6,000,000 tokens, leaving 1,000,000. One refund restores
        // 6,000,000; a second would show as 11,000,000.
        Assert.Equal(decision.Refunded ? 6_000_000 : 1_000_000, balance.Coins);
        await AssertLedgerMatchesAsync(server);
    }

    [Theory]
    [MemberData(nameof(Dialects.All), MemberType = typeof(Dialects))]
    public async Task Deciding_a_request_that_does_not_exist_or_without_a_reference_is_refused(string dialect)
    {
        await using var server = await RunningServer.StartAsync(dialect);
        var a = await PlayerAsync(server, "device-a", 0, 1000);
        await server.CallAsync(Claim, a.Token, ClaimBody("device-a", "RealMoney"));
        var store = server.Get<CashoutStore>();
        var id = Assert.Single(await store.ListAsync(new CashoutQuery(), CancellationToken.None)).Id;

        // Only one request exists, so id + 1 matches none. The reference and operator are valid
        // here, which leaves the missing request as the sole reason to refuse.
        var missing = await Assert.ThrowsAsync<ClientError>(() => store.ApproveAsync(id + 1, "ref", "olga", CancellationToken.None));
        // Two spaces, not an empty string: a blank reference must count as no reference.
        var noReference = await Assert.ThrowsAsync<ClientError>(() => store.ApproveAsync(id, "  ", "olga", CancellationToken.None));
        var noOperator = await Assert.ThrowsAsync<ClientError>(() => store.RejectAsync(id, "reason", "", CancellationToken.None));

        Assert.Equal((404, "no such cash-out request"), (missing.Status, missing.Message));
        Assert.Equal(400, noReference.Status);
        Assert.Equal(400, noOperator.Status);
        // The refused calls with a real id must not have decided the request on their way to the
        // error.
        Assert.Equal(CashoutStates.Pending, (await store.FindAsync(id, CancellationToken.None))!.State);
    }

    [Theory]
    [MemberData(nameof(Dialects.All), MemberType = typeof(Dialects))]
    public async Task An_approval_and_a_rejection_at_once_leave_one_decision_and_at_most_one_refund(string dialect)
    {
        await using var server = await RunningServer.StartAsync(dialect);
        var store = server.Get<CashoutStore>();
        const int players = 16;
        var ids = new List<long>();
        for (var i = 0; i < players; i++)
        {
            // Balances run from 1000 to 1015, so a refund of another player's amount would not go
            // unnoticed.
            var login = await PlayerAsync(server, $"device-{i}", 0, 1000 + i);
            Answers.IsSuccess(HttpStatusCode.OK, (await server.CallAsync(Claim, login.Token, ClaimBody($"device-{i}", "RealMoney"))).Answer);
        }
        foreach (var request in await store.ListAsync(new CashoutQuery(), CancellationToken.None))
            ids.Add(request.Id);

        var outcomes = await Task.WhenAll(ids.Select(id => Task.Run(async () =>
        {
            // Two rejections compete as well as an approval, because two that both succeeded would
            // refund twice. The three calls are started before any is awaited.
            var attempts = await Task.WhenAll(
                Outcome(() => store.ApproveAsync(id, $"ref-{id}", "olga", CancellationToken.None)),
                Outcome(() => store.RejectAsync(id, "duplicate", "piet", CancellationToken.None)),
                Outcome(() => store.RejectAsync(id, "duplicate", "piet", CancellationToken.None)));
            return (id, attempts);
        })));

        foreach (var (id, attempts) in outcomes)
        {
            // Exactly one attempt may return a state, and the stored request must carry that same
            // state. A refused attempt contributes null.
            var won = Assert.Single(attempts, a => a is not null);
            var request = (await store.FindAsync(id, CancellationToken.None))!;
            Assert.Equal(won, request.State);
            var balance = await server.Get<WalletStore>().GetAsync(request.PlayerId, CancellationToken.None);
            // The claim emptied the wallet, so a paid request leaves 0 and a rejected one gives
            // back the amount once, such as 1005 for device-5.
            Assert.Equal(request.State == CashoutStates.Rejected ? request.MoneyTakenMinor : 0, balance.MoneyMinor);
        }
        await AssertLedgerMatchesAsync(server);
    }

    /// <summary>The state the call moved the request to, or null when it was refused as already decided.</summary>
    private static async Task<string?> Outcome(Func<Task<CashoutRequest>> decide)
    {
        // Only a 409 becomes null. Other errors, such as a 404 or a database failure, escape and
        // fail the test instead of passing for a lost race.
        try
        {
            return (await decide()).State;
        }
        catch (ClientError error) when (error.Status == 409)
        {
            return null;
        }
    }

    [Theory]
    [MemberData(nameof(Dialects.All), MemberType = typeof(Dialects))]
    public async Task A_guests_request_follows_a_merge_so_a_rejection_refunds_the_merged_wallet(string dialect)
    {
        await using var server = await RunningServer.StartAsync(dialect);
        var guest = await PlayerAsync(server, "device-a", 0, 2500);
        Answers.IsSuccess(HttpStatusCode.OK, (await server.CallAsync(Claim, guest.Token, ClaimBody("device-a", "RealMoney"))).Answer);
        var anna = await server.SignUpAsync("anna@example.com");
        await server.LinkAsync(guest.Token, anna.AccessToken);
        Answers.IsSuccess(HttpStatusCode.OK, (await server.CallAsync("Quillory-GuestToFacebookLogin", guest.Token, new { guestID = "device-a", FBid = anna.UserId })).Answer);
        var store = server.Get<CashoutStore>();
        // Read after the merge, so PlayerId already shows the new owner. The claim had taken the
        // guest's whole 2500, so the merge itself brings no money along and the balance checked
        // below can come only from the refund.
        var request = Assert.Single(await store.ListAsync(new CashoutQuery(), CancellationToken.None));

        await store.RejectAsync(request.Id, "wrong address", "olga", CancellationToken.None);

        Assert.Equal(anna.UserId, request.PlayerId);
        Assert.Equal(2500, (await server.Get<WalletStore>().GetAsync(anna.UserId, CancellationToken.None)).MoneyMinor);
        await AssertLedgerMatchesAsync(server);
    }

    [Theory]
    [MemberData(nameof(Dialects.All), MemberType = typeof(Dialects))]
    public async Task The_console_pages_requests_newest_first_by_state_and_player(string dialect)
    {
        await using var server = await RunningServer.StartAsync(dialect);
        var store = server.Get<CashoutStore>();
        for (var i = 0; i < 5; i++)
        {
            var login = await PlayerAsync(server, $"device-{i}", 0, 1000);
            await server.CallAsync(Claim, login.Token, ClaimBody($"device-{i}", "RealMoney"));
        }
        var all = await store.ListAsync(new CashoutQuery(), CancellationToken.None);
        await store.ApproveAsync(all[0].Id, "r", "olga", CancellationToken.None);
        await store.RejectAsync(all[1].Id, "n", "olga", CancellationToken.None);

        var firstPage = await store.ListAsync(new CashoutQuery { State = CashoutStates.Pending, Limit = 2 }, CancellationToken.None);
        // BeforeId is the last id of the previous page and is itself excluded. With ids 5 to 1 and
        // the two newest decided, the pages are 3, 2 and then 1.
        var secondPage = await store.ListAsync(new CashoutQuery { State = CashoutStates.Pending, Limit = 2, BeforeId = firstPage[^1].Id }, CancellationToken.None);
        // No state is given, so this query finds the player's request whether or not it has been
        // decided.
        var onePlayer = await store.ListAsync(new CashoutQuery { PlayerId = "device-3" }, CancellationToken.None);

        // Sorting the ids again must change nothing, which proves the list came back newest first;
        // the page comparison below relies on that order.
        Assert.Equal(all.Select(r => r.Id).OrderDescending(), all.Select(r => r.Id));
        Assert.Equal(all.Skip(2).Select(r => r.Id), firstPage.Concat(secondPage).Select(r => r.Id));
        Assert.Equal("device-3", Assert.Single(onePlayer).PlayerId);
        // Two of the five requests were decided, leaving 3 pending. A null state counts requests
        // in whatever state they are.
        Assert.Equal(3, await store.CountAsync(CashoutStates.Pending, CancellationToken.None));
        Assert.Equal(5, await store.CountAsync(null, CancellationToken.None));
    }
}
