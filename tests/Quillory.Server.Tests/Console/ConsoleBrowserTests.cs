/*
 * Drives the operator console in headless chromium against a server that each test starts for
 * itself, then checks the outcome in the server's stores and, for a published message, in the
 * answer the game gets. LaunchAsync supplies the browser and ShotAsync the optional pictures.
 * Order matters in the long test: the cash-out requests and the operator exist before the log-in,
 * the decisions are made before the stores are read, and the data that only serves pictures is
 * added after the last assertion. The short test shows that the server itself refuses a plain http
 * link.
 */
using Microsoft.Playwright;
using Quillory.Server.Cashouts;
using Quillory.Server.Messages;
using Quillory.Server.Storage;
using Quillory.Server.Tests.Support;
using Quillory.Server.Wallets;

namespace Quillory.Server.Tests.Console;

/// <summary>
/// The console as an operator meets it, in chromium. With QUILLORY_SCREENSHOTS naming a folder, the pages are saved
/// there as console-*.png along the way (how the README's pictures are made).
/// </summary>
public sealed class ConsoleBrowserTests
{
    /// <summary>
    /// Read once, when the type is first used; null when the variable is not set, which turns the
    /// pictures off.
    /// </summary>
    private static readonly string? ScreenshotFolder = Environment.GetEnvironmentVariable("QUILLORY_SCREENSHOTS");

    /// <summary>
    /// Throws when there is no chromium, so a machine without it gets a failed test with the
    /// install hint unless the skip variable has already made BrowserFact skip the test.
    /// </summary>
    private static async Task<IBrowser> LaunchAsync(IPlaywright playwright)
    {
        var chromium = Browsers.ChromiumPath
            ?? throw new InvalidOperationException($"chromium is not installed: apt-get install -y chromium (or set {BrowserFactAttribute.SkipVariable}=1 to skip)");
        // --no-sandbox: the tests may run as root, where chromium's sandbox refuses to start.
        return await playwright.Chromium.LaunchAsync(new() { ExecutablePath = chromium, Headless = true, Args = ["--no-sandbox"] });
    }

    /// <summary>
    /// Does nothing without a folder, so the tests can call it unconditionally. The name becomes
    /// part of the file name: "login" is saved as console-login.png.
    /// </summary>
    private static async Task ShotAsync(IPage page, string name)
    {
        if (string.IsNullOrEmpty(ScreenshotFolder))
            return;
        Directory.CreateDirectory(ScreenshotFolder);
        await page.ScreenshotAsync(new() { Path = Path.Combine(ScreenshotFolder, $"console-{name}.png"), FullPage = true });
    }

    [BrowserFact]
    public async Task An_operator_logs_in_pays_one_request_rejects_another_with_one_refund_and_publishes_a_message_the_game_receives()
    {
        // A test deployment's server, so the settings page shows its demo clock.
        await using var server = await RunningServer.StartAsync(Dialects.Sqlite, options => (options.DemoClock, options.EnvironmentName) = (true, "Staging"), prepareOperatorFolder: folder =>
            OperatorSeed.Seed(OperatorSeed.ShippedFolder, Path.Combine(folder, "seeded"), "1.0.0"));
        // Amounts are in minor units: 1250 is 12.50 and 2000 is 20.00. Both requests are made
        // before the browser starts, so the cash-outs page has them on its first visit.
        var (_, paid) = await ConsoleTests.CashoutAsync(server, "device-a", 1250);
        var (playerB, rejected) = await ConsoleTests.CashoutAsync(server, "device-b", 2000);
        await ConsoleSession.AddOperatorAsync(server, "olga");

        // Disposal runs in reverse order of declaration: the browser closes first, then
        // Playwright, then the server the page was talking to.
        using var playwright = await Playwright.CreateAsync();
        await using var browser = await LaunchAsync(playwright);
        var page = await browser.NewPageAsync(new() { BaseURL = server.Address.ToString(), ViewportSize = new() { Width = 1280, Height = 800 } });

        await page.GotoAsync("/console/cashouts");
        // Nobody is logged in yet, so the cash-outs page must lead to the log-in page.
        // AbsolutePath leaves out the query string, so a return address there does not disturb the
        // comparison.
        Assert.EndsWith("/console/login", new Uri(page.Url).AbsolutePath, StringComparison.Ordinal);
        await page.GetByLabel("Operator").FillAsync("olga");
        await page.GetByLabel("Password").FillAsync("not the password");
        await page.GetByRole(AriaRole.Button, new() { Name = "Log in" }).ClickAsync();
        // Expect retries until the text appears or its timeout passes, so the test needs no fixed
        // wait after the click.
        await Assertions.Expect(page.GetByRole(AriaRole.Alert)).ToHaveTextAsync("Wrong name or password.");
        await ShotAsync(page, "login");
        // Only the password is typed again: the log-in works because the page kept the operator's
        // name after the failed attempt.
        await page.GetByLabel("Password").FillAsync(ConsoleSession.Password);
        await page.GetByRole(AriaRole.Button, new() { Name = "Log in" }).ClickAsync();
        await Assertions.Expect(page.GetByRole(AriaRole.Heading, new() { Name = "Cash-out requests" })).ToBeVisibleAsync();

        // The fields and buttons are looked up inside the request's own row, because both pending
        // rows carry them and a page-wide lookup could match more than one element.
        var paidRow = page.Locator($"#request-{paid.Id}");
        await paidRow.GetByLabel("payout reference").FillAsync("bank-77");
        await paidRow.GetByRole(AriaRole.Button, new() { Name = "Approve" }).ClickAsync();
        await Assertions.Expect(page.GetByRole(AriaRole.Status)).ToHaveTextAsync($"Request {paid.Id} is paid (bank-77).");

        var rejectedRow = page.Locator($"#request-{rejected.Id}");
        await rejectedRow.GetByLabel("reason").FillAsync("address bounced");
        await rejectedRow.GetByRole(AriaRole.Button, new() { Name = "Reject" }).ClickAsync();
        await Assertions.Expect(page.GetByRole(AriaRole.Status)).ToContainTextAsync($"Request {rejected.Id} is rejected; 20.00 EUR went back to device-b.");
        // A reload after the form repeats nothing: the page was reached by a redirect.
        await page.ReloadAsync();
        await page.GotoAsync("/console/cashouts?state=");
        await Assertions.Expect(page.Locator($"#request-{rejected.Id} .pill")).ToHaveTextAsync("rejected");

        var store = server.Get<CashoutStore>();
        // The "is var p" pattern matches whatever it is given and serves only to name the row, so
        // three of its columns are compared after one read. A missing row would end in a
        // NullReferenceException here.
        Assert.Equal((CashoutStates.Paid, "bank-77", "olga"), ((await store.FindAsync(paid.Id, CancellationToken.None))!) is var p ? (p.State, p.PayoutReference, p.DecidedBy) : default);
        Assert.Equal(CashoutStates.Rejected, (await store.FindAsync(rejected.Id, CancellationToken.None))!.State);
        // The whole request of 2000 is back exactly once; a second refund would leave 4000.
        Assert.Equal(2000, (await server.Get<WalletStore>().GetAsync("device-b", CancellationToken.None)).MoneyMinor);
        Assert.Empty(await new LedgerCheck(server.Get<Database>()).FindMismatchesAsync(CancellationToken.None));

        await page.GotoAsync("/console/messages");
        // Labels match by substring and without regard to case unless Exact is set, so "Text"
        // alone would also find "Button text".
        await page.GetByLabel("Title", new() { Exact = true }).FillAsync("Double tokens weekend");
        await page.GetByLabel("Text", new() { Exact = true }).FillAsync("Every token win counts twice until Sunday.");
        await page.GetByLabel("Image (https)").FillAsync("https://example.com/weekend.png");
        await page.GetByLabel("Button text").FillAsync("Play now");
        await page.GetByRole(AriaRole.Button, new() { Name = "Publish" }).ClickAsync();
        // The id is given out by the server, so the pattern accepts any digits but fixes the rest
        // of the sentence.
        await Assertions.Expect(page.GetByRole(AriaRole.Status)).ToHaveTextAsync(new System.Text.RegularExpressions.Regex("^Message \\d+ is published\\.$"));
        await ShotAsync(page, "messages");

        // Asks as the game does, with the token of player B, who is logged in apart from the
        // operator's browser session.
        var (status, answer) = await server.CallAsync("Framework-Messages", playerB.Token, new { gameName = "quillory", UID = "device-b" });
        Answers.IsSuccess(status, answer);
        // Fails on no message as well as on several, and hands back the one found.
        var shown = Assert.Single(answer.GetProperty("global").EnumerateArray());
        Assert.Equal(("Double tokens weekend", "https://example.com/weekend.png", "Play now"),
            (shown.GetProperty("title").GetString(), shown.GetProperty("imageURL").GetString(), shown.GetProperty("buttons")[0].GetProperty("text").GetString()));

        // Runs only when pictures are wanted and comes after the assertions, so the extra requests
        // cannot change what they count.
        if (!string.IsNullOrEmpty(ScreenshotFolder))
        {
            // Gives the list different amounts: 1500, 4000 and 6500 minor units, shown as 15.00,
            // 40.00 and 65.00.
            for (var i = 0; i < 3; i++)
                await ConsoleTests.CashoutAsync(server, $"player-{i}", 1500 + 2500 * i);
            await page.GotoAsync("/console/cashouts?state=");
            await ShotAsync(page, "cashouts");
            await page.GotoAsync("/console/players?id=device-b");
            await ShotAsync(page, "player");
            await page.GotoAsync("/console/settings");
            await ShotAsync(page, "settings");
            var folders = server.Get<Config.OperatorFolders>();
            // The seeded copy lies in its own subfolder, so the file is copied to the config
            // folder the server uses before the page opens it. File.Copy throws if the target
            // already exists.
            Directory.CreateDirectory(folders.ConfigFolder);
            File.Copy(Path.Combine(folders.Root, "seeded", "config", "config1.0.0.json"), Path.Combine(folders.ConfigFolder, "config1.0.0.json"));
            await page.GotoAsync("/console/files?name=config/config1.0.0.json");
            await page.GetByRole(AriaRole.Button, new() { Name = "Save" }).ClickAsync();
            await ShotAsync(page, "files");
            await page.GotoAsync("/console/audit");
            await ShotAsync(page, "audit");
        }
    }

    /// <summary>
    /// The title is filled in and only the link is wrong, so the refusal can be pinned to the link
    /// by its message.
    /// </summary>
    [BrowserFact]
    public async Task A_message_with_a_plain_http_link_is_refused_and_nothing_is_published()
    {
        await using var server = await RunningServer.StartAsync(Dialects.Sqlite);
        await ConsoleSession.AddOperatorAsync(server, "olga");
        using var playwright = await Playwright.CreateAsync();
        await using var browser = await LaunchAsync(playwright);
        var page = await browser.NewPageAsync(new() { BaseURL = server.Address.ToString() });
        await page.GotoAsync("/console/login");
        await page.GetByLabel("Operator").FillAsync("olga");
        await page.GetByLabel("Password").FillAsync(ConsoleSession.Password);
        await page.GetByRole(AriaRole.Button, new() { Name = "Log in" }).ClickAsync();

        await page.GotoAsync("/console/messages");
        await page.GetByLabel("Title", new() { Exact = true }).FillAsync("Old link");
        // The browser's own check of the field is stepped over, as a hand-made request would: the server refuses it.
        await page.GetByLabel("Button link (https)").EvaluateAsync("field => { field.removeAttribute('pattern'); field.type = 'text'; }");
        await page.GetByLabel("Button link (https)").FillAsync("http://example.com/");
        await page.GetByRole(AriaRole.Button, new() { Name = "Publish" }).ClickAsync();
        await Assertions.Expect(page.GetByRole(AriaRole.Alert)).ToHaveTextAsync("a button's link must be an https address");
        // The store is read directly, because an error on the page alone would not prove that no
        // row was written.
        Assert.Empty(await server.Get<MessageStore>().ListAsync(null, 10, CancellationToken.None));
    }
}
