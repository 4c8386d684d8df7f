using Quillory.Engine.Platform;

namespace Quillory.App.Autoplay;

/// <summary>Saves the canvas once per named moment into a folder; does nothing without one (headless runs).</summary>
internal sealed class Screenshots(IScreenCapture? capture, string? folder)
{
    public const string CardScreen = "card-screen.png";
    public const string HalfScratched = "half-scratched.png";
    public const string WinPopup = "win-popup.png";
    public const string ConsentPopup = "consent-popup.png";
    public const string RewardedAd = "rewarded-ad.png";
    public const string NoMoreCards = "no-more-cards.png";
    public const string AdventCalendar = "advent-calendar.png";
    public const string AdventTodaysDoor = "advent-todays-door.png";
    public const string AdventMissedDoor = "advent-missed-door.png";

    /// <summary>The chests after today's (or the free) chest and a missed one were opened, by mode.</summary>
    public static string BingoChests(bool freeChestMode) => freeChestMode ? "bingo-chests-free.png" : "bingo-chests-daily.png";

    /// <summary>The card page at the end of the play, its wallet showing the server's totals.</summary>
    public const string Wallet = "wallet.png";

    /// <summary>A frame of a win's celebration, one per size of win.</summary>
    public static string Celebration(CelebrationTier tier) => "win-" + tier.ToString().ToLowerInvariant() + ".png";

    private readonly HashSet<string> _taken = [];
    private readonly List<string> _saved = [];
    private readonly List<string> _errors = [];

    public IReadOnlyList<string> Saved => _saved;

    public IReadOnlyList<string> Errors => _errors;

    /// <summary>Whether a shot of this name would still be saved.</summary>
    public bool Wants(string name) => capture is not null && folder is not null && !_taken.Contains(name);

    /// <summary>Asks for the frame being drawn now to be saved under <paramref name="name"/>, the first time only.</summary>
    public void Take(string name)
    {
        if (capture is null || folder is null || !_taken.Add(name))
            return;
        var path = Path.GetFullPath(Path.Combine(folder, name));
        capture.CaptureCanvas(path, error =>
        {
            if (error is null)
                _saved.Add(path);
            else
                _errors.Add(error);
        });
    }
}
