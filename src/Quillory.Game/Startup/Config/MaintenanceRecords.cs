#pragma warning disable CS8981 // the records keep the lower-case names the game gives them

/// <summary>Request of the maintenance function.</summary>
public class maintenanceSendObj
{
    public string gameName = AWS.GameName;
}

/// <summary>Whether the leaderboard and winners gallery are under maintenance.</summary>
public class maintenanceReturnObj
{
    public bool ShowMaintenancePopup;
}
