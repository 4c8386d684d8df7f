/// <summary>
/// Chest states that StateOf chooses and Show draws, and reward kinds.
/// </summary>
public enum ChestButtonState
{
    Locked = 0,
    CurrentDay = 1,
    PreviousDay = 2,
    Unlocked = 3,
}

public enum ChestReward
{
    nothing = 0,
    winningicon = 1,
    tokens = 2,
    money = 3,
}
