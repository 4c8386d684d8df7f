/// <summary>The per-player start-up check.</summary>
public struct InitChecksRequest
{
    public string FBid;
    public bool isGuest;
    public string idfa;
}

/// <summary>The start-up check's answer.</summary>
public struct InitChecksReturnObj
{
    public string DBID;
    public string country;
}

/// <summary>The version report.</summary>
public struct VersionCheckRequest
{
    public string FBid;
    public string version;
}

/// <summary>The country lookup's request.</summary>
public sealed class CountryRequest
{
    public string UID = "";
    public string gameName = AWS.GameName;
}

/// <summary>The country lookup's answer.</summary>
public sealed class CountryResponse
{
    public string country = "";
}
