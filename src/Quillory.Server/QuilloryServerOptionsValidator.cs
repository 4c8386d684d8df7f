/*
 * Checks a filled-in options object against fixed ranges and reports the failures together in one
 * OptionsValidationException. ThrowIfInvalid collects the messages Validate yields, so one bad
 * setting does not hide the next. It changes no setting, and the standalone start calls it before
 * seeding the operator folder.
 */
using Microsoft.Extensions.Options;

namespace Quillory.Server;

/// <summary>Refuses to start on settings that would fail later, naming each bad one.</summary>
internal static class QuilloryServerOptionsValidator
{
    public static void ThrowIfInvalid(QuilloryServerOptions options)
    {
        // Validate is a lazy iterator: its checks run only as ToList enumerates it.
        var failures = Validate(options).ToList();
        if (failures.Count > 0)
            throw new OptionsValidationException(QuilloryServerOptions.Section, typeof(QuilloryServerOptions), failures);
    }

    private static IEnumerable<string> Validate(QuilloryServerOptions options)
    {
        // Required even when Database names another store, since the default operator folder is
        // also built from it.
        if (string.IsNullOrWhiteSpace(options.DataFolder))
            yield return "DataFolder must name a folder (set it, e.g. with --data, when there is no per-user data folder to default to)";
        if (options.MaxRequestBodyBytes is < 1024 or > 16 * 1024 * 1024)
            yield return "MaxRequestBodyBytes must be between 1 KiB and 16 MiB";
        if (options.SessionLifetime <= TimeSpan.Zero || options.SessionLifetime > TimeSpan.FromDays(365))
            yield return "SessionLifetime must be positive and at most 365 days";
        // "" and "GB" pass; "gb" and "GBR" are refused.
        if (options.DefaultCountry.Length != 0 && !(options.DefaultCountry.Length == 2 && options.DefaultCountry.All(char.IsAsciiLetterUpper)))
            yield return "DefaultCountry must be empty or two upper-case letters";
        // Both bounds are themselves allowed; the L keeps 4 GiB, too big for an int, in long
        // arithmetic.
        if (options.SqliteLogLimitBytes is < 1024 * 1024 or > 4L * 1024 * 1024 * 1024)
            yield return "SqliteLogLimitBytes must be between 1 MiB and 4 GiB";
        var limits = options.RateLimits;
        if (limits.PerSessionPerSecond < 0 || limits.PerAddressPerSecond < 0)
            yield return "rate limits must not be negative";
        // A rate of 0 means no limit, so its burst is ignored; at rate 20, a burst of 20 passes
        // and 19 fails.
        if (limits.PerSessionPerSecond > 0 && limits.PerSessionBurst < limits.PerSessionPerSecond)
            yield return "RateLimits.PerSessionBurst must be at least PerSessionPerSecond";
        if (limits.PerAddressPerSecond > 0 && limits.PerAddressBurst < limits.PerAddressPerSecond)
            yield return "RateLimits.PerAddressBurst must be at least PerAddressPerSecond";
        if (limits.PasswordAttemptsPerAddressPerMinute < 0 || limits.NewIdentitiesPerAddressPerHour < 0)
            yield return "RateLimits.PasswordAttemptsPerAddressPerMinute and NewIdentitiesPerAddressPerHour must not be negative";
        if (limits.CodeAttemptsPerAccountPerMinute < 0)
            yield return "RateLimits.CodeAttemptsPerAccountPerMinute must not be negative";
        // Unlike the rates, 0 does not mean unlimited here: these count slots, so at least one
        // must exist.
        if (limits.PasswordChecksAtOnce < 1 || limits.PictureDrawsAtOnce < 1)
            yield return "RateLimits.PasswordChecksAtOnce and PictureDrawsAtOnce must be at least 1";
        // An empty queue is allowed: 0 passes.
        if (limits.PasswordChecksQueued < 0 || limits.PictureDrawsQueued < 0)
            yield return "RateLimits.PasswordChecksQueued and PictureDrawsQueued must not be negative";
    }
}
