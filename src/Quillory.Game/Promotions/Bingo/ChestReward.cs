/// <summary>
/// Kinds of chest content, which select the picture and text shown.
/// </summary>
public enum ChestReward
{
    nothing = 0,
    winningicon = 1,
    tokens = 2,
    money = 3,
}
