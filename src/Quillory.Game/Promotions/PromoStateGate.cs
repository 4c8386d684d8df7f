/// <summary>
/// When a promotion asks the server for its state: once the player is known, and again when its configuration
/// entry arrives after that if nothing was asked yet (the entry and the player come in either order).
/// </summary>
internal sealed class PromoStateGate(Action ask)
{
    private bool _asked;
    private bool _userKnown;

    /// <summary>The promotion's request went out.</summary>
    public void Asked() => _asked = true;

    public void OnUserKnown()
    {
        _userKnown = true;
        ask();
    }

    public void OnPromoInfo()
    {
        if (!_asked && _userKnown)
            ask();
    }
}
