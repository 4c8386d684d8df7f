using System.Collections;
using Quillory.Engine;
using Quillory.Engine.Rendering;
using Quillory.Engine.UI;

/// <summary>
/// Opens the money cash-out popup on its own once the balance reaches the threshold: when the game is ready, and
/// on every later change of the balance, after the win popup that paid it has closed.
/// </summary>
public sealed class ForceCashOut : Component
{
    public FloatVars? money;

    public State? popup;

    /// <summary>Whether the scratch play's win popup is on screen; the forced popup waits for it.</summary>
    public Func<bool> winPopup = static () => ScratchManager.instance?._popupManager is { } popups
        && (popups._tokensPopup is { activeInHierarchy: true } || popups._moneyPopup is { activeInHierarchy: true } || popups._prizePopup is { activeInHierarchy: true });

    public Text? MoneyText;

    public Image? CurrencyIcon;

    public Notification? gameReady;

    private Action? _check;
    private Action? _onReady;
    private bool _waiting;

    protected override void Awake()
    {
        _check = OnMoneyChanged;
        _onReady = OnGameReady;
        money?.OnChange.Add(_check);
        money?.OnChangeDoubled.Add(_check);
        (gameReady ?? LoadingSequence.OnGameReady).Add(_onReady);
    }

    protected override void OnDestroy()
    {
        if (_check is not null)
        {
            money?.OnChange.Remove(_check);
            money?.OnChangeDoubled.Remove(_check);
        }
        if (_onReady is not null)
            (gameReady ?? LoadingSequence.OnGameReady).Remove(_onReady);
    }

    private bool Enough => CashoutAmounts.MissingMoneyMinor(money?.Value ?? 0f) == 0;

    private void OnGameReady()
    {
        if (Enough)
            Open();
    }

    private void OnMoneyChanged()
    {
        if (Enough && !_waiting && isActiveAndEnabled)
            StartCoroutine(OpenAfterTheWinPopup());
    }

    private IEnumerator OpenAfterTheWinPopup()
    {
        _waiting = true;
        while (winPopup())
            yield return new WaitForSeconds(0.1f);
        _waiting = false;
        Open();
    }

    private void Open()
    {
        popup?.ChangeToThisState();
        if (MoneyText is not null)
            MoneyText.text = UtilsScratch.GetMoneyStringForFloat(money?.Value ?? 0f, true);
        if (CurrencyIcon is not null)
            CurrencyIcon.sprite = CurrencyController.instance?.getCurrencyIcon();
    }
}
