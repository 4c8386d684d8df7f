/*
 * Shows and changes two switches of the deployment, maintenance mode and the demo clock. A GET
 * reads the current state through FileDesk, and the POST handlers write through it with the
 * operator's name. The demo clock can be changed only where the deployment's options turn it on.
 */
using System.Globalization;
using Microsoft.AspNetCore.Mvc;
using Quillory.Server.Errors;
using Quillory.Server.Live;

namespace Quillory.Server.OperatorConsole.Pages;

internal sealed class SettingsModel(FileDesk files, QuilloryServerOptions options, TimeProvider clock) : ConsolePage
{
    public bool Maintenance { get; private set; }

    /// <summary>Whether this deployment runs the demo clock at all (a test deployment's setting).</summary>
    public bool DemoClockOn => options.DemoClock;

    public DemoClockFile DemoClock { get; private set; } = new();

    public string ServerTime { get; private set; } = "";

    public void OnGet()
    {
        Maintenance = files.MaintenanceOn();
        DemoClock = files.DemoClock();
        ServerTime = Time(clock.GetUtcNow().ToUnixTimeMilliseconds());
    }

    public Task<IActionResult> OnPostMaintenanceAsync(bool on, CancellationToken cancellation) =>
        ActAsync(async () =>
        {
            await files.SetMaintenanceAsync(on, Operator, cancellation);
            return on ? "The leaderboard and winners gallery now show the maintenance notice." : "Maintenance is off.";
        });

    public Task<IActionResult> OnPostDemoClockAsync(string? hours, string? player, CancellationToken cancellation) =>
        ActAsync(async () =>
        {
            // Checked here as well as exposed to the page, because a POST can arrive without the
            // form having been shown.
            if (!options.DemoClock)
                throw new ClientError(StatusCodes.Status409Conflict, "this deployment does not run the demo clock");
            // Parsing is invariant, so "1.5" means one and a half hours whatever the server's
            // culture. The finite test is needed for NaN, which would pass the range comparison.
            // The limit is 3650 * 24 = 87,600 hours, and a blank field fails to parse.
            if (!double.TryParse((hours ?? "").Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out var value) || !double.IsFinite(value) || Math.Abs(value) > 3650 * 24)
                throw new ClientError(StatusCodes.Status400BadRequest, "the offset is a number of hours, at most ten years either way");
            await files.SetDemoClockAsync(TimeSpan.FromHours(value), player, Operator, cancellation);
            return string.IsNullOrWhiteSpace(player) ? $"Everyone's clock is moved by {value} hours." : $"{player.Trim()}'s clock is moved by {value} hours.";
        });

    /// <summary>
    /// At most two decimals and none when whole: 90 minutes gives "1.5", two hours gives "2".
    /// </summary>
    public static string Hours(TimeSpan offset) => offset.TotalHours.ToString("0.##", CultureInfo.InvariantCulture);
}
