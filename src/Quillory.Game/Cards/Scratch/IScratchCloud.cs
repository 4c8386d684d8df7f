/// <summary>The cloud calls of a card play: typed calls, calls without an answer, and analytics events.</summary>
public interface IScratchCloud
{
    void Call<T>(string functionName, object request, Action<string?, T> callback)
        where T : new();

    void Send(string functionName, object request);

    void RecordEvent(string eventDescription, string location, string additionalText, float numberInfo, float additionalNumber);
}
