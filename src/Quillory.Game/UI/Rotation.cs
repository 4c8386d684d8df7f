using Quillory.Engine;
using Quillory.Engine.UI;

/// <summary>Turns its object about its z axis at a steady speed (a spinner, a shine).</summary>
public sealed class Rotation : Component
{
    /// <summary>Degrees per second.</summary>
    public float speed;

    public RectTransform? ObjectRectTransform;

    protected override void Awake() => ObjectRectTransform ??= GetComponent<RectTransform>();

    protected override void Update()
    {
        if (ObjectRectTransform is { } rect)
            rect.localEulerAngles = rect.localEulerAngles with { Z = rect.localEulerAngles.Z + speed * Time.deltaTime };
    }
}
