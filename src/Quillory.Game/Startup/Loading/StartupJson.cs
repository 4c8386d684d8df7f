/// <summary>
/// The records the guest login, the start-up check and the first fetches send and read, written and read once
/// off the loop while the splash shows: most are structs, whose JSON code the runtime compiles at its first use,
/// which would otherwise fall on the loop between the login and the game being ready.
/// </summary>
public static class StartupJson
{
    /// <summary>Touches no game state; safe on any thread, any number of times.</summary>
    public static void Prepare()
    {
        Write(new AWS.EventInfo());
        Write(new CardsStateRequest());
        Write(new GenericPayload());
        Write(new InitChecksRequest());
        Write(new VersionCheckRequest());
        Write(new BonusScratchController.GetBonusScratchRequest());
        Write(new JustRated());
        Write(new SendObj());
        Write(new Blacklist.Id());
        Write(new maintenanceSendObj());
        Write(new WinSequenceRequest());
        Write(new ReferalCodeMessage());
        Write(new EasterRequest());
        Read<WalletAndTotalCardsPlayed>();
        Read<winnerList>();
        Read<TotalCardsPlayed>();
        Read<InitChecksReturnObj>();
        Read<BonusScratchController.GetBonusScratchResponse>();
        Read<JustRated>();
        Read<settings>();
        Read<maintenanceReturnObj>();
        Read<AllCardsState>();
        Read<WinCollection>();
        Read<ReferalCodeResponse>();
        Read<AdDetails>();
        Read<CardCountCollection>();
        Read<EventStatusResponse>();
        Read<GiftCardsCollection>();
        Read<AchievementCollection>();
    }

    private static void Write(object record) => CloudJson.Serialize(record);

    private static void Read<T>() => CloudJson.TryRead<T>("{}", out _, out _);
}
