/// <summary>The request of the shared social reads: the player and the game.</summary>
public sealed class GenericPayload
{
    public string UID = "";

    public string gameName = "";
}
