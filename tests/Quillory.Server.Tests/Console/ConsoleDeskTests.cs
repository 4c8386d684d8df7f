/*
 * Exercises the console's pages over plain HTTP: balance adjustments, bans, operator files,
 * messages, the demo clock, log-in across a restart and the command that adds operators. Each test
 * starts its own server, acts through a ConsoleSession or the command line, and compares the text
 * shown with what the stores, the audit log or the game's calls report. Tests that take a dialect
 * run once for each database dialect. An adjustment needs a key read from the player's page first,
 * which FreshFormKeyAsync fetches; WaitForAsync covers a change that the server picks up with a
 * delay.
 */
using System.Net;
using System.Text.RegularExpressions;
using Quillory.Server.OperatorConsole;
using Quillory.Server.Tests.Support;
using Quillory.Server.Wallets;

namespace Quillory.Server.Tests.Console;

public sealed partial class ConsoleDeskTests
{
    /// <summary>
    /// Reads the player's page and takes the one-time key out of its hidden field. The same read
    /// renews the session's form token. A page without a key gives an empty string, not an
    /// exception, so the failure would show up later, in the answer to the post.
    /// </summary>
    private static async Task<string> FreshFormKeyAsync(ConsoleSession console, string playerId)
    {
        var (_, page) = await console.GetAsync($"/console/players?id={playerId}");
        return KeyPattern().Match(page).Groups[1].Value;
    }

    /// <summary>
    /// Walks one form through success, repetition and refusal, then checks that just the first post
    /// left a trace in the balance, the audit log and the ledger.
    /// </summary>
    [Theory]
    [MemberData(nameof(Dialects.All), MemberType = typeof(Dialects))]
    public async Task A_balance_adjustment_is_a_ledger_row_made_once_per_form_and_never_below_zero(string dialect)
    {
        await using var server = await RunningServer.StartAsync(dialect);
        await server.LoginGuestAsync("device-a");
        using var olga = await ConsoleSession.LogInAsync(server, "olga");
        var key = await FreshFormKeyAsync(olga, "device-a");
        // Tokens are whole numbers, while money is typed in major units with a decimal point:
        // "12.50" is stored as 1250.
        var form = new Dictionary<string, string> { ["tokens"] = "2500", ["money"] = "12.50", ["reason"] = "test deployment", ["key"] = key };

        Assert.Contains("Balance is now 2,500 tokens and 12.50.", await olga.SubmitAsync("/console/players?handler=adjust&id=device-a", form), StringComparison.Ordinal);
        // The same dictionary is posted again with the same key, which is how a double click or a
        // resent form looks to the server.
        Assert.Contains("That adjustment was made already.", await olga.SubmitAsync("/console/players?handler=adjust&id=device-a", form), StringComparison.Ordinal);
        // One cent more than the 12.50 held, the smallest amount that would go below zero. The
        // fresh key matters: with the used one, the answer could come from the repeat check
        // instead of the funds check.
        var tooMuch = new Dictionary<string, string> { ["money"] = "-12.51", ["reason"] = "oops", ["key"] = await FreshFormKeyAsync(olga, "device-a") };
        Assert.Contains("not enough funds", await olga.SubmitAsync("/console/players?handler=adjust&id=device-a", tooMuch), StringComparison.Ordinal);
        // 1.005 has three decimals and "ten" is no number; both get the same message, and neither
        // is rounded or read as zero.
        foreach (var (money, message) in new[] { ("1.005", "at most two decimals"), ("ten", "at most two decimals") })
        {
            var bad = new Dictionary<string, string> { ["money"] = money, ["reason"] = "x", ["key"] = await FreshFormKeyAsync(olga, "device-a") };
            Assert.Contains(message, await olga.SubmitAsync("/console/players?handler=adjust&id=device-a", bad), StringComparison.Ordinal);
        }
        // Copies the valid form, so only the player is wrong. The "N" format gives 32 lowercase
        // hex digits, the same shape as a key read from the page.
        var unknown = new Dictionary<string, string>(form) { ["key"] = Guid.NewGuid().ToString("N") };
        Assert.Contains("no such player", await olga.SubmitAsync("/console/players?handler=adjust&id=nobody", unknown), StringComparison.Ordinal);

        var balance = await server.Get<WalletStore>().GetAsync("device-a", CancellationToken.None);
        // Exactly the first adjustment: 2500 tokens and 1250 minor units, with nothing added by
        // the repeat or the refused forms.
        Assert.Equal((2500, 1250), (balance.Coins, balance.MoneyMinor));
        var (_, page) = await olga.GetAsync("/console/players?id=device-a");
        Assert.Contains("operator adjustment: test deployment", page, StringComparison.Ordinal);
        // One row for all the posts above: neither the repeat nor a refusal is logged as an
        // adjustment.
        var audit = Assert.Single(await server.Get<AuditLog>().ListAsync("player:device-a", null, null, 10, CancellationToken.None));
        Assert.Equal(("olga", "player.adjust"), (audit.Operator, audit.Action));
        await ConsoleTests.AssertLedgerMatchesAsync(server);
    }

    /// <summary>
    /// Follows money put in by an operator through to a cash-out request, to show that an adjusted
    /// balance can be claimed like any other.
    /// </summary>
    [Theory]
    [MemberData(nameof(Dialects.All), MemberType = typeof(Dialects))]
    public async Task After_an_operators_adjustment_a_test_player_cashes_out_and_the_console_lists_the_request(string dialect)
    {
        await using var server = await RunningServer.StartAsync(dialect);
        var player = await server.LoginGuestAsync("device-a");
        // The currency is chosen before the claim; the console later shows the request in it, as
        // 10.00 EUR.
        var (status, answer) = await server.CallAsync("CurrencySelected", player.Token, new { FBid = "device-a", gameName = "quillory", currencySelected = "EUR" });
        Answers.IsSuccess(status, answer);
        using var olga = await ConsoleSession.LogInAsync(server, "olga");
        // Funds exactly the 10.00 claimed below, so the claim depends on this adjustment having
        // been booked.
        var form = new Dictionary<string, string> { ["money"] = "10.00", ["reason"] = "cash-out rehearsal", ["key"] = await FreshFormKeyAsync(olga, "device-a") };
        await olga.SubmitAsync("/console/players?handler=adjust&id=device-a", form);

        (status, answer) = await server.CallAsync("Quillory-dev-claimCashout", player.Token,
            new { FBid = "device-a", claimType = "RealMoney", IsDebug = false, prizeInfo = "10.00", email = "anna@example.com" });
        Answers.IsSuccess(status, answer);

        var (_, page) = await olga.GetAsync("/console/cashouts?state=pending&player=device-a");
        Assert.Matches("<td class=\"num\">10.00 EUR", page);
        Assert.Contains("anna@example.com", page, StringComparison.Ordinal);
        await ConsoleTests.AssertLedgerMatchesAsync(server);
    }

    /// <summary>
    /// Checks both effects of a ban: the token held at that moment stops working, and a token from
    /// a later log-in is recognised but refused.
    /// </summary>
    [Theory]
    [MemberData(nameof(Dialects.All), MemberType = typeof(Dialects))]
    public async Task A_ban_from_the_console_logs_the_player_out_at_once_and_an_unban_lets_a_new_login_play(string dialect)
    {
        await using var server = await RunningServer.StartAsync(dialect);
        var player = await server.LoginGuestAsync("device-a");
        using var olga = await ConsoleSession.LogInAsync(server, "olga");

        // A single blank has a length of 1 but does not count as a reason.
        Assert.Contains("a reason of 1 to 200", await olga.SubmitAsync("/console/players?handler=ban&id=device-a", new() { ["reason"] = " " }), StringComparison.Ordinal);
        Assert.Contains("is banned and logged out", await olga.SubmitAsync("/console/players?handler=ban&id=device-a", new() { ["reason"] = "chargeback" }), StringComparison.Ordinal);
        // 401 here means that the token itself is no longer accepted. The 403 further down is the
        // ban, met by a token that is valid.
        var (revoked, _) = await server.CallAsync("Quillory-live-doInitChecks", player.Token, new { FBid = "device-a", isGuest = true });
        Assert.Equal(HttpStatusCode.Unauthorized, revoked);
        // The log-in with the same device key still succeeds during the ban; it is the next call
        // that is turned away.
        var again = await server.LoginGuestAsync("device-a", player.DeviceKey);
        var (banned, _) = await server.CallAsync("Quillory-live-doInitChecks", again.Token, new { FBid = "device-a", isGuest = true });
        Assert.Equal(HttpStatusCode.Forbidden, banned);

        Assert.Contains("no longer banned", await olga.SubmitAsync("/console/players?handler=unban&id=device-a", new() { ["reason"] = "resolved" }), StringComparison.Ordinal);
        Assert.Contains("the player is not banned", await olga.SubmitAsync("/console/players?handler=unban&id=device-a", new() { ["reason"] = "twice" }), StringComparison.Ordinal);
        // Uses the token issued during the ban: once the ban is lifted it works without another
        // log-in.
        var (status, answer) = await server.CallAsync("Quillory-live-doInitChecks", again.Token, new { FBid = "device-a", isGuest = true });
        Answers.IsSuccess(status, answer);
        var actions = (await server.Get<AuditLog>().ListAsync("player:device-a", null, null, 10, CancellationToken.None)).Select(a => a.Action);
        // Newest first. The blank reason and the second unban were refused and left no row, so two
        // remain.
        Assert.Equal(["player.unban", "player.ban"], actions);
    }

    [Theory]
    [MemberData(nameof(Dialects.All), MemberType = typeof(Dialects))]
    public async Task Operator_files_are_saved_only_as_json_with_their_history_and_the_server_serves_the_new_content(string dialect)
    {
        // The file is written before the server starts, so there is earlier content for the
        // history to keep when the console first changes it.
        await using var server = await RunningServer.StartAsync(dialect, prepareOperatorFolder: folder =>
            File.WriteAllText(Path.Combine(folder, "maintenance.json"), """{ "ShowMaintenancePopup": false }"""));
        var player = await server.LoginGuestAsync("device-a");
        using var olga = await ConsoleSession.LogInAsync(server, "olga");

        Assert.Contains("is not valid JSON", await olga.SubmitAsync("/console/files?handler=save&name=maintenance.json", new() { ["content"] = "{ nope" }), StringComparison.Ordinal);
        // Two names climb out of a folder with "..", one has an empty version between its dots,
        // and one is a plain name the console does not offer. The content is valid JSON, so only
        // the name can be the cause of the refusal.
        foreach (var name in new[] { "../secrets.json", "config/config..json", "config/../../x.json", "appsettings.json" })
        {
            // Escaping keeps the slashes and dots of the name inside the query value, so the
            // server receives the name as written.
            var page = await olga.SubmitAsync($"/console/files?handler=save&name={Uri.EscapeDataString(name)}", new() { ["content"] = "{}" });
            Assert.Contains("the console does not edit that file", page, StringComparison.Ordinal);
        }
        // The maintenance switch on the settings page changes maintenance.json, which is why the
        // history and audit checks below look at that file.
        Assert.Contains("under maintenance", await olga.SubmitAsync("/console/settings?handler=maintenance", new() { ["on"] = "true" }), StringComparison.Ordinal);

        var history = await server.Get<FileDesk>().HistoryAsync("maintenance.json", CancellationToken.None);
        // Newest first: the console's first save also keeps the content it replaced, under
        // "(before the console)". The refused JSON left no version, so one save gives two entries.
        Assert.Equal(["olga", "(before the console)"], history.Select(v => v.SavedBy));
        Assert.Contains("false", history[1].Content, StringComparison.Ordinal);
        // The operator file is re-read at most once a second.
        await WaitForAsync(async () =>
        {
            var (_, answer) = await server.CallAsync("Quillory_showLeaderBoardAndWinnersGallery", player.Token, new { gameName = "quillory" });
            return answer.GetProperty("ShowMaintenancePopup").GetBoolean();
        });
        var audit = await server.Get<AuditLog>().ListAsync("file:maintenance.json", null, null, 10, CancellationToken.None);
        // One row for one change, although the history has two entries; the refused save of this
        // file is not logged.
        Assert.Single(audit);
    }

    /// <summary>
    /// Publishes a toast to one player and withdraws it twice, asking as the game before and after.
    /// </summary>
    [Theory]
    [MemberData(nameof(Dialects.All), MemberType = typeof(Dialects))]
    public async Task A_withdrawn_message_is_no_longer_offered_and_both_steps_are_in_the_audit_log(string dialect)
    {
        await using var server = await RunningServer.StartAsync(dialect);
        var player = await server.LoginGuestAsync("device-a");
        using var olga = await ConsoleSession.LogInAsync(server, "olga");
        var published = await olga.SubmitAsync("/console/messages?handler=publish", new() { ["Type"] = "toast", ["Title"] = "Hello", ["Player"] = "device-a" });
        // The id is known only from the sentence on the page. If publishing failed, the group is
        // empty and long.Parse throws, which ends the test here.
        var id = long.Parse(Regex.Match(published, "Message (\\d+) is published").Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
        // Counts the messages in the "personal" list, where this one belongs because it was
        // published with a player.
        async Task<int> OfferedAsync()
        {
            var (status, answer) = await server.CallAsync("Framework-Messages", player.Token, new { gameName = "quillory", UID = "device-a" });
            Answers.IsSuccess(status, answer);
            return answer.GetProperty("personal").GetArrayLength();
        }
        Assert.Equal(1, await OfferedAsync());

        Assert.Contains($"Message {id} is withdrawn.", await olga.SubmitAsync("/console/messages?handler=withdraw", new() { ["id"] = $"{id}" }), StringComparison.Ordinal);
        // Repeating a withdrawal is answered with its own sentence and, as the audit check below
        // shows, adds no second row.
        Assert.Contains($"Message {id} was withdrawn already.", await olga.SubmitAsync("/console/messages?handler=withdraw", new() { ["id"] = $"{id}" }), StringComparison.Ordinal);
        Assert.Equal(0, await OfferedAsync());
        var actions = (await server.Get<AuditLog>().ListAsync($"message:{id}", null, null, 10, CancellationToken.None)).Select(a => a.Action);
        Assert.Equal(["message.withdraw", "message.publish"], actions);
    }

    /// <summary>
    /// The cases are an offset for everyone, a negative fraction for one player, text that is no
    /// number, an offset over the limit (100000 hours are about 11.4 years), and a server with the
    /// demo clock off.
    /// </summary>
    [Theory]
    [InlineData(true, "24", "", "Everyone's clock is moved by 24 hours.")]
    [InlineData(true, "-1.5", "device-a", "device-a's clock is moved by -1.5 hours.")]
    [InlineData(true, "soon", "", "the offset is a number of hours")]
    [InlineData(true, "100000", "", "at most ten years")]
    [InlineData(false, "24", "", "this deployment does not run the demo clock")]
    public async Task The_demo_clock_is_set_from_the_console_only_where_it_runs(bool demoClock, string hours, string player, string shown)
    {
        await using var server = await RunningServer.StartAsync(Dialects.Sqlite, options => (options.DemoClock, options.EnvironmentName) = (demoClock, "Staging"));
        using var olga = await ConsoleSession.LogInAsync(server, "olga");

        Assert.Contains(shown, await olga.SubmitAsync("/console/settings?handler=democlock", new() { ["hours"] = hours, ["player"] = player }), StringComparison.Ordinal);
        var file = server.Get<FileDesk>().DemoClock();
        // The expected offset follows from the expected sentence: "24" with "is moved" gives one
        // day and "-1.5" gives minus 90 minutes, while a refusal must leave zero.
        var expected = shown.Contains("is moved", StringComparison.Ordinal) ? TimeSpan.FromHours(double.Parse(hours, System.Globalization.CultureInfo.InvariantCulture)) : TimeSpan.Zero;
        // A player without an entry reads as zero, so in the "-1.5" case a missing entry fails the
        // comparison.
        Assert.Equal(expected, player == "" ? file.offset : file.players.GetValueOrDefault(player));
    }

    /// <summary>
    /// Logs in on one server, stops it, and uses the same cookie on a second server over the same
    /// data folder.
    /// </summary>
    [Fact]
    public async Task An_operator_stays_logged_in_across_a_restart_because_the_signing_keys_are_in_the_database()
    {
        // Both servers share this folder, and with it the database holding the keys; the random
        // part keeps parallel runs apart.
        var data = Path.Combine(Path.GetTempPath(), "quillory-keys-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The session outlives the first server, which UseAsync has stopped by the time it
            // returns. Only the cookie jar carries the log-in over.
            using var olga = await UseAsync(async first =>
            {
                var session = await ConsoleSession.LogInAsync(first, "olga");
                Assert.NotEmpty(await first.Get<Storage.Database>().ReadAsync(sql => sql.ListAsync<string>("SELECT name FROM console_keys"), CancellationToken.None));
                return session;
            });
            // An absolute address is needed, because the session's base address is still that of
            // the first server. A lost log-in would show as a redirect, which the session does not
            // follow, so OK proves that the cookie was accepted.
            var (status, page) = await UseAsync(second => olga.GetAsync(new Uri(second.Address, "/console/cashouts").ToString()));
            Assert.Equal(HttpStatusCode.OK, status);
            Assert.Contains("Cash-out requests", page, StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }

        // Runs a server just as long as the callback takes. The callback is awaited before the
        // server is disposed, so the second start finds the folder released.
        async Task<T> UseAsync<T>(Func<RunningServer, Task<T>> use)
        {
            await using var server = await RunningServer.StartAsync(Dialects.Sqlite, options => options.DataFolder = data);
            return await use(server);
        }
    }

    /// <summary>
    /// Covers the exit codes: 0 when the operator is added, 1 when the request is refused, 2 when
    /// the command line is incomplete.
    /// </summary>
    [Fact]
    public async Task The_command_line_adds_an_operator_with_a_password_from_standard_input_and_refuses_a_short_one()
    {
        var folder = Path.Combine(Path.GetTempPath(), "quillory-operator-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var output = new StringWriter();
            using var errors = new StringWriter();
            // "short" has 5 characters, under the minimum of 12. The same name is added
            // successfully below, so this refusal must not leave an operator behind.
            Assert.Equal(1, await OperatorCommand.RunAsync(["operator", "add", "olga", "--data", folder], new StringReader("short\n"), output, errors));
            Assert.Contains("the password must be 12", errors.ToString(), StringComparison.Ordinal);
            Assert.Equal(2, await OperatorCommand.RunAsync(["operator", "add"], new StringReader(""), output, errors));
            Assert.Equal(0, await OperatorCommand.RunAsync(["operator", "add", "olga", "--data", folder], new StringReader(ConsoleSession.Password + "\n"), output, errors));
            // The name is taken now, so even a good password is refused.
            Assert.Equal(1, await OperatorCommand.RunAsync(["operator", "add", "olga", "--data", folder], new StringReader(ConsoleSession.Password + "\n"), output, errors));

            // Starts on the folder the command wrote to, so the log-in below tests the stored
            // account itself.
            await using var server = await RunningServer.StartAsync(Dialects.Sqlite, options => options.DataFolder = folder);
            // An anonymous session is used because LogInAsync would first add the operator again.
            using var browser = ConsoleSession.Anonymous(server);
            var (status, _) = await browser.PostAsync("/console/login", new() { ["Name"] = "olga", ["Password"] = ConsoleSession.Password });
            Assert.Equal(HttpStatusCode.Redirect, status);
        }
        finally
        {
            // If the test fails before the folder is created, deleting it would throw and hide the
            // first failure.
            if (Directory.Exists(folder))
                Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// Checks at once, then every 50 ms. After 20 seconds the delay is cancelled and throws, so a
    /// condition that stays false fails the test instead of looping on.
    /// </summary>
    private static async Task WaitForAsync(Func<Task<bool>> condition)
    {
        using var deadline = new CancellationTokenSource(TimeSpan.FromSeconds(20));
        while (!await condition())
            await Task.Delay(50, deadline.Token);
    }

    /// <summary>
    /// Relies on the value attribute coming right after the name, and on a key of exactly 32
    /// lowercase hex digits; a change to that markup makes FreshFormKeyAsync return an empty key.
    /// </summary>
    [GeneratedRegex("name=\"key\" value=\"([0-9a-f]{32})\"")]
    private static partial Regex KeyPattern();
}
