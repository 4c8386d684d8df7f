using System.Globalization;
using Orlix;
using Quillory.Engine;
using Quillory.Engine.UI;

/// <summary>One authored sample winner (apart from the gallery's <see cref="winner"/> by more than case); <see cref="file"/> names a picture of the artwork.</summary>
public sealed record SampleWinner(string name, string amount, string file);

/// <summary>One of the three places a sample winner shows in.</summary>
public sealed record WinnerSlot(GameObject View, WebPicture Picture, Text Name);

/// <summary>
/// Three sample winners from an authored list. The splash picks them and stores the picks, so every other
/// screen of the same start shows the same three.
/// </summary>
public sealed class WinnerImages : Component
{
    public static readonly string[] Keys = ["Winner1", "Winner2", "Winner3"];

    public SampleWinner[] _winners = [];

    public WinnerSlot[] slots = [];

    public bool isSplash;

    public bool showImagesInSplash;

    /// <summary>Where the picks come from; a fresh generator when not set.</summary>
    public Random? random;

    protected override void OnEnable()
    {
        if (isSplash)
        {
            // A splash run without stored settings (a bare test host) has nowhere to keep the picks.
            if (!PlayerPrefs.IsBound)
            {
                DebugDev.Log("Sample winners: no settings store, nothing picked");
                return;
            }
            Pick();
            if (showImagesInSplash)
                ShowStored();
            return;
        }
        ShowStored();
    }

    /// <summary>
    /// Chooses different winners for the three places and stores them. A list of fewer than three fills only
    /// as many places as it has winners (the rest store -1), so the pick always ends.
    /// </summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Security", "CA5394:Do not use insecure randomness", Justification = "Which sample winners decorate a screen is looks only.")]
    public int[] Pick()
    {
        var order = Enumerable.Range(0, _winners.Length).ToArray();
        (random ?? new Random()).Shuffle(order);
        var picks = new int[Keys.Length];
        for (var i = 0; i < picks.Length; i++)
        {
            picks[i] = i < order.Length ? order[i] : -1;
            PlayerPrefs.SetInt(Keys[i], picks[i]);
        }
        return picks;
    }

    private void ShowStored()
    {
        for (var i = 0; i < slots.Length && i < Keys.Length; i++)
        {
            var index = PlayerPrefs.GetInt(Keys[i], i);
            var slot = slots[i];
            if (index < 0 || index >= _winners.Length)
            {
                slot.View.SetActive(false);
                continue;
            }
            var shown = _winners[index];
            var sprite = DownloadImages.GetSpriteByName(shown.file);
            if (sprite is null)
                DebugDev.Log("couldn't find sprite for " + shown.file);
            slot.Picture.ShowSprite(shown.name, sprite);
            slot.Name.text = string.Create(CultureInfo.CurrentCulture, $"{shown.name} - {shown.amount}");
            slot.View.SetActive(true);
        }
    }
}
