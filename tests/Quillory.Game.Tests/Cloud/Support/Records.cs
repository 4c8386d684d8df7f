/*
 * Plain request and answer shapes for the cloud tests, with their data in public fields; a new
 * start-up check describes a guest with no player id until the test fills one in.
 */
namespace Quillory.Game.Tests.Cloud.Support;

/// <summary>The start-up check's request, as the loading sequence sends it.</summary>
public sealed class InitChecks
{
    public string? FBid;
    public bool isGuest = true;
    public string idfa = "";
}

public sealed class InitAnswer
{
    public string? DBID;
    public string? country;
}

public sealed class SettingsRequest
{
    public string gameName = "quillory";
    public string? UID;
}

public sealed class Currency
{
    public string? name;
    public string? symbol;
}

public sealed class SettingsAnswer
{
    public List<Currency>? currencies;
    public int CardsPerExtraRequest;
}
