/*
 * Carries an event from the client, or from AdReportFunction, which fills in only a few members,
 * to AnalyticsStore. Texts are nullable because a sender may omit them: RecordEventFunction
 * insists on the player, game and description, and the store writes other missing texts as empty.
 */
using Quillory.Server.Functions;
using Quillory.Server.Wire;

namespace Quillory.Server.Analytics;

/// <summary>One analytics event as the game sends it.</summary>
internal sealed record EventInfo : INamesPlayers
{
    public const int MaxTextLength = 512;

    public string? UID { get; init; }

    /// <summary>
    /// Checked by RecordEventFunction but not stored with the event.
    /// </summary>
    public string? gameName { get; init; }

    [WireText(EventInfo.MaxTextLength)]
    public string? eventDescription { get; init; }

    [WireText(EventInfo.MaxTextLength)]
    public string? sessionID { get; init; }

    /// <summary>
    /// Not nullable, so an omitted number is stored as 0, the same as a sent 0.
    /// </summary>
    public float numberInfo { get; init; }

    [WireText(EventInfo.MaxTextLength)]
    public string? IDFA { get; init; }

    [WireText(EventInfo.MaxTextLength)]
    public string? deviceModel { get; init; }

    [WireText(EventInfo.MaxTextLength)]
    public string? os { get; init; }

    [WireText(EventInfo.MaxTextLength)]
    public string? version { get; init; }

    [WireText(EventInfo.MaxTextLength, FreeText = true)]
    public string? eventDescription2 { get; init; }

    public float numberInfo2 { get; init; }

    [WireText(EventInfo.MaxTextLength)]
    public string? location { get; init; }

    [WireText(EventInfo.MaxTextLength)]
    public string? DBID { get; init; }

    [WireText(EventInfo.MaxTextLength)]
    public string? country { get; init; }

    public IEnumerable<string?> NamedPlayerIds => [UID];
}
