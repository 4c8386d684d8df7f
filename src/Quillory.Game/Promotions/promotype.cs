#pragma warning disable CS8981 // the game names these in lower case
/// <summary>Which calendar promotion a shared launch button or reward popup serves.</summary>
public enum promotype
{
    advent = 0,
    bingoChests = 1,
}
