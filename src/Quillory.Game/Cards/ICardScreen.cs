/// <summary>What the deck tells the card screen: its loading indicator and its no-more-cards panel.</summary>
public interface ICardScreen
{
    /// <summary>A deck answer arrived: hide the loading indicator.</summary>
    void loaded();

    /// <summary>A refresh or extra cards arrived: hide the no-more-cards panel.</summary>
    void OnExtraCardsReceived();

    /// <summary>Show the no-more-cards panel whatever the deck says.</summary>
    void ForceNoMoreCards();

    /// <summary>Show the no-more-cards panel exactly when every card is played.</summary>
    void CheckIfNoMoreCards();
}
