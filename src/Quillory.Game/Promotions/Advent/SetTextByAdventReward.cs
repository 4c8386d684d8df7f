/// <summary>The tier label under the calendar's name: the same label, reading the advent entry's tiers.</summary>
public sealed class SetTextByAdventReward : SetTextByChestReward
{
    public SetTextByAdventReward() => tiers = static () => CalendarController.PromoInfo?.rewards;
}
