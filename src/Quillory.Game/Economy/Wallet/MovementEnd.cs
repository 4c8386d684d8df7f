/// <summary>Which wallet display a reward coin flies to.</summary>
public enum MovementEnd
{
    money = 0,
    token = 1,
}
