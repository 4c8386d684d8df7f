/// <summary>The platform's advertising identifier, asked for asynchronously.</summary>
public interface IAdvertisingIdSource
{
    /// <summary>
    /// Asks for the identifier; the answer (id, tracking enabled, error text) comes later on the frame loop.
    /// Returns whether the request was accepted; when it was not, no answer comes.
    /// </summary>
    bool RequestAdvertisingIdentifierAsync(Action<string, bool, string> onAnswer);
}
