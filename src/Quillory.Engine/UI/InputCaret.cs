namespace Quillory.Engine.UI;

/// <summary>Draws the caret of an input field over the field's text object: a thin bar before the caret's character, blinking.</summary>
[RequireComponent(typeof(Text))]
public class InputCaret : Graphic
{
    public InputCaret() => raycastTarget = false;

    /// <summary>The field whose caret this shows.</summary>
    public InputField? inputField { get; set; }

    /// <summary>Width of the bar in canvas units.</summary>
    public float width { get; set; } = 2f;

    protected internal override void Draw(in DrawContext context)
    {
        if (inputField is not { caretVisible: true } field || GetComponent<Text>() is not { } label)
            return;
        var colour = context.Fade(color * tint);
        if (colour.a <= 0f)
            return;
        var bar = label.GetCaretRect(field.caretPosition, context.rect, context.graphics.DefaultFont);
        context.renderer.FillRect(bar with { x = bar.x - width / 2f, width = width }, colour);
    }
}
