/// <summary>The card play's cloud calls through the game's cloud client; nothing is sent while there is none.</summary>
public sealed class AwsScratchCloud : IScratchCloud
{
    /// <summary>
    /// Without a client the callback is never invoked, not even with an error, so a caller must not
    /// rely on it to end a wait.
    /// </summary>
    public void Call<T>(string functionName, object request, Action<string?, T> callback)
        where T : new()
    {
        if (AWS.Instance is not { } aws)
        {
            DebugDev.LogError("no cloud client for " + functionName);
            return;
        }
        aws.CallLambdaFunctionWithTypedCallback(functionName, request, callback);
    }

    /// <summary>
    /// The caller gets no result back; a missing client shows up only in the log.
    /// </summary>
    public void Send(string functionName, object request)
    {
        if (AWS.Instance is not { } aws)
        {
            DebugDev.LogError("no cloud client for " + functionName);
            return;
        }
        aws.CallLambdaFunctionWithoutCallback(functionName, request);
    }

    /// <summary>
    /// Unlike the two calls above, an event with no client is dropped without a log entry.
    /// </summary>
    public void RecordEvent(string eventDescription, string location, string additionalText, float numberInfo, float additionalNumber) =>
        AWS.Instance?.RecordEvent(eventDescription, location, additionalText, numberInfo, additionalNumber);
}
