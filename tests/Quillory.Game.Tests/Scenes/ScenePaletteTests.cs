using System.Reflection;
using Quillory.Engine;

namespace Quillory.Game.Tests.Scenes;

/// <summary>The palette's text reads at WCAG AA: every pairing the screens use, and every button's caption on its face.</summary>
public class ScenePaletteTests
{
    public const float AA = 4.5f;

    public static TheoryData<string> Pairs => new(ScenePalette.TextPairs.Select(p => p.Where));

    [Theory]
    [MemberData(nameof(Pairs))]
    public void Every_text_on_its_ground_reads_at_AA(string where)
    {
        var (_, text, ground) = ScenePalette.TextPairs.Single(p => p.Where == where);
        Assert.True(ScenePalette.Contrast(text, ground) >= AA, $"{where}: {ScenePalette.Contrast(text, ground):0.00}:1");
    }

    public static TheoryData<string> Buttons => new(typeof(ButtonStyle).GetFields(BindingFlags.Public | BindingFlags.Static).Select(f => f.Name));

    [Theory]
    [MemberData(nameof(Buttons))]
    public void Every_button_caption_reads_at_AA_on_its_face(string style)
    {
        var button = (ButtonStyle)typeof(ButtonStyle).GetField(style)!.GetValue(null)!;
        Assert.True(ScenePalette.Contrast(button.Ink, button.Face) >= AA, $"{style}: {ScenePalette.Contrast(button.Ink, button.Face):0.00}:1");
    }

    [Theory]
    [InlineData("#000000", "#FFFFFF", 21f)]
    [InlineData("#FFFFFF", "#FFFFFF", 1f)]
    // White on the pink the buttons used to carry: well short of AA.
    [InlineData("#FFFFFF", "#FF6B8B", 2.72f)]
    public void Contrast_is_measured_as_WCAG_defines_it(string text, string ground, float ratio) =>
        Assert.Equal(ratio, ScenePalette.Contrast(Color.FromHex(text), Color.FromHex(ground)), 0.05f);
}
