using Quillory.Engine;

/// <summary>Shows its object only while a shared flag holds (or, with <see cref="opposite"/>, while it does not); checked each time it becomes active.</summary>
public sealed class RedeemBTN : Component
{
    public BoolVar? condition;

    public bool opposite;

    protected override void OnEnable()
    {
        if (condition is null)
            return;
        DebugDev.Log(opposite ? "Opp" : "Same");
        gameObject.SetActive(condition.Value != opposite);
    }
}
