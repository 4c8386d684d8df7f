/// <summary>The kind of a card's main prize.</summary>
public enum TypeofWin
{
    InGameCurrency = 0,
    IRLPrize = 1,
    RealMoney = 2,
}
