/// <summary>Receives the screen-transition trail for analytics; the cloud client implements it.</summary>
public interface ITransitionRecorder
{
    /// <summary>A screen named <paramref name="newLocation"/> was entered.</summary>
    void RecordTransition(string newLocation);

    /// <summary>The screen last entered was left without entering another.</summary>
    void RecordExitTransition();
}
