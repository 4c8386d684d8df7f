using System.Numerics;
using Quillory.Engine;
using Quillory.Engine.Rendering;
using Quillory.Engine.UI;

namespace Orlix.UI;

/// <summary>A shown message: a picture with the whole picture as its button, or a title, a body and a row of buttons.</summary>
public sealed class MessagePopup : Component
{
    public Image? _image;

    public Text? _title;

    public Text? _body;

    public GameObject? _buttonPanel;

    public GameObject? _primaryButton;

    public GameObject? _secondaryButton;

    public float _messageID;

    /// <summary>Holds the title and the body, under the picture's room.</summary>
    public RectTransform? _textBlock;

    public float _pictureHeight;

    /// <summary>Closes without a button press (a picture-only message may have none).</summary>
    public Button? _closeButton;

    private ITexture? _texture;

    public void Set(Message message, Sprite? sprite, ITexture? texture = null)
    {
        ArgumentNullException.ThrowIfNull(message);
        _messageID = message.id;
        _texture = texture;
        if (_image is not null)
        {
            _image.sprite = sprite;
            _image.gameObject.SetActive(sprite is not null);
        }
        _closeButton?.onClick.AddListener(ClosePopup);
        if (string.IsNullOrEmpty(message.body))
        {
            // The whole picture is the button; of several image buttons the last one counts.
            var pictureButton = _image?.GetComponent<MessagePopupButton>();
            foreach (var button in message.buttons.Where(b => b.type == "image"))
                pictureButton?.Set(button, ClosePopup);
            return;
        }
        if (sprite is null && _pictureHeight > 0f)
            CloseUpPictureRoom();
        if (_title is not null)
            _title.text = message.title;
        if (_body is not null)
            _body.text = message.body;
        if (_buttonPanel is null)
            return;
        foreach (var button in message.buttons)
        {
            var template = button.type == "primary" ? _primaryButton : _secondaryButton;
            if (template is null)
                continue;
            var copy = Instantiate(template, _buttonPanel);
            copy.SetActive(true);
            copy.GetComponent<MessagePopupButton>()?.Set(button, ClosePopup);
        }
    }

    /// <summary>Without a picture the panel is shorter by the picture's room, the text and buttons move up, and it stays centred.</summary>
    private void CloseUpPictureRoom()
    {
        if (_textBlock?.parent is not RectTransform panel)
            return;
        var room = new Vector2(0f, _pictureHeight);
        foreach (var child in panel.gameObject.children)
        {
            var rect = child.GetComponent<RectTransform>()!;
            if (child.name is "Shadow" or "Rim" or "Face")
            {
                rect.sizeDelta -= room;
                rect.anchoredPosition -= room / 2f;
            }
            else if (ReferenceEquals(rect, _textBlock) || ReferenceEquals(child, _buttonPanel))
            {
                rect.anchoredPosition -= room;
            }
        }
        panel.anchoredPosition += room / 2f;
    }

    public void ClosePopup() => Destroy(gameObject);

    protected override void OnDestroy()
    {
        // The downloaded picture belongs to this popup.
        if (_texture is not null)
            World.Graphics.Release(_texture);
        _texture = null;
    }
}
