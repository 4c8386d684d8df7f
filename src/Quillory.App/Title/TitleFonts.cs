using Quillory.Engine.Rendering;

namespace Quillory.App.Title;

/// <summary>The two faces the title screen sets its text in.</summary>
public sealed record TitleFonts(IFont Regular, IFont Bold);
