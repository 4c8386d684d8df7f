using Quillory.Server.Wire;

namespace Quillory.Server.Leaderboard;

/// <summary>What a leaderboard name must be, both when a player publishes it and when another player is shown it.</summary>
internal static class LeaderboardEntryRules
{
    public const int MaxNameLength = 64;

    /// <summary>
    /// 1 to <see cref="MaxNameLength"/> characters without surrounding spaces, control characters, unpaired surrogates
    /// or the direction controls that could make a name read as something else on another player's screen.
    /// </summary>
    public static bool IsShowableName(string? name) =>
        name is { Length: > 0 and <= MaxNameLength }
        && name.Trim().Length == name.Length
        && TextRules.Refusal(name, MaxNameLength, freeText: false) is null
        && !name.Any(IsDirectionControl);

    private static bool IsDirectionControl(char c) =>
        c is '\u061C' or '\u200E' or '\u200F' or (>= '\u202A' and <= '\u202E') or (>= '\u2066' and <= '\u2069');
}
