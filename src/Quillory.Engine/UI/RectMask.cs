namespace Quillory.Engine.UI;

/// <summary>Clips the drawing and the hit-testing of its children to its rectangle.</summary>
[RequireComponent(typeof(RectTransform))]
public sealed class RectMask : Component;
