/// <summary>
/// Names the four looks of a door, chosen by AdventButton.StateOn; Unlocked means claimed.
/// </summary>
public enum AdventButtonState
{
    Locked = 0,
    CurrentDay = 1,
    PreviousDay = 2,
    Unlocked = 3,
}
