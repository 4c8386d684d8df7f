namespace Quillory.Sdk.Ads;

/// <summary>
/// The notifications of one ad format, each carrying the unit id. All are raised on the frame loop.
/// Banners raise only <see cref="Loaded"/> and <see cref="LoadFailed"/>.
/// </summary>
public class AdEvents
{
    public event Action<string, AdInfo>? Loaded;

    public event Action<string, AdError>? LoadFailed;

    public event Action<string, AdInfo>? Displayed;

    public event Action<string, AdInfo>? Clicked;

    /// <summary>Once per shown ad, when it leaves the screen (after any reward notification for it).</summary>
    public event Action<string, AdInfo>? Hidden;

    public event Action<string, AdError, AdInfo>? DisplayFailed;

    internal void RaiseLoaded(string unitId, AdInfo ad) => Loaded?.Invoke(unitId, ad);

    internal void RaiseLoadFailed(string unitId, AdError error) => LoadFailed?.Invoke(unitId, error);

    internal void RaiseDisplayed(string unitId, AdInfo ad) => Displayed?.Invoke(unitId, ad);

    internal void RaiseClicked(string unitId, AdInfo ad) => Clicked?.Invoke(unitId, ad);

    internal void RaiseHidden(string unitId, AdInfo ad) => Hidden?.Invoke(unitId, ad);

    internal void RaiseDisplayFailed(string unitId, AdError error, AdInfo ad) => DisplayFailed?.Invoke(unitId, error, ad);
}
