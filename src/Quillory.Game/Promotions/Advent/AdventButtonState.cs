public enum AdventButtonState
{
    Locked = 0,
    CurrentDay = 1,
    PreviousDay = 2,
    Unlocked = 3,
}

public enum AdventReward
{
    nothing = 0,
    elf = 1,
    tokens = 2,
    money = 3,
}
