using Quillory.Engine;
using Quillory.Engine.UI;

/// <summary>One of the event card's nine cells: the symbol it shows under the cover and whether it wins.</summary>
public sealed class ScratchSquare : Component
{
    /// <summary>The symbol on show: a copy of a look template, centred in the cell.</summary>
    public GameObject? _image;

    public bool IsWinning { get; private set; }

    /// <summary>Shows a copy of <paramref name="look"/> (a symbol template) and sets whether the cell wins.</summary>
    public void SetInfo(GameObject? look, bool isWinning)
    {
        IsWinning = isWinning;
        if (look is null)
            return;
        if (_image is not null)
            Destroy(_image);
        _image = Instantiate(look, gameObject);
        _image.name = look.name;
        _image.SetActive(true);
    }

    public RectTransform Rect => (RectTransform)transform;
}
