using Quillory.Engine;

namespace Quillory.Sdk.Ads;

/// <summary>
/// A full-screen ad above everything: the creative, a countdown of its length, and a close control that
/// appears after the ad's closable delay. It blocks every touch meant for the game.
/// </summary>
public sealed class AdOverlay : Component
{
    /// <summary>Above every screen of the game and every other SDK screen.</summary>
    public const int SortingOrder = 30000;

    public AdInfo Ad { get; private set; } = null!;

    /// <summary>Seconds of the ad still to play, counted in real time.</summary>
    public float SecondsLeft { get; private set; }

    public bool CanClose { get; private set; }

    /// <summary>True once the ad has played to its end.</summary>
    public bool Completed { get; private set; }

    public Engine.UI.Button? CloseBtn;
    public Engine.UI.Button? CreativeBtn;
    public Engine.UI.Text? CountdownText;
}
