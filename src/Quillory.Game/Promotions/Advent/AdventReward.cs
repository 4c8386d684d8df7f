/// <summary>
/// Names what a door held, as AdventButton.InitButton derives it from the result.
/// </summary>
public enum AdventReward
{
    nothing = 0,
    elf = 1,
    tokens = 2,
    money = 3,
}
