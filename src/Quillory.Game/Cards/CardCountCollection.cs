/// <summary>Completed plays per card design: <see cref="counts"/>[i] plays of <see cref="cardNames"/>[i].</summary>
public sealed class CardCountCollection
{
    public string[] cardNames = [];

    public int[] counts = [];
}
