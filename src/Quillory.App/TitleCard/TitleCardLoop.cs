/*
 * Draws a title screen directly through an IRenderer, with no scene or stored layout. Step only
 * adds up elapsed time, and Render repaints everything from it in back-to-front order: background,
 * title, card, then the two bottom lines. Positions are absolute in a 540 by 960 canvas, and only
 * the loading line changes between frames.
 */
using System.Numerics;
using Quillory.Engine;
using Quillory.Engine.Hosting;
using Quillory.Engine.Input;
using Quillory.Engine.Rendering;

namespace Quillory.App.TitleCard;

/// <summary>The first screen until the game's scenes are wired in: the name, a tagline and a half-scratched card.</summary>
public sealed class TitleCardLoop(IFont regular, IFont bold) : IFrameLoop
{
    public const string Title = "Quillory";
    public const string Tagline = "Scratch. Win. Cash out from £10.00";

    private const float Width = 540f;
    private const float Height = 960f;
    private const int GradientBands = 60;

    private static readonly Color Top = Color.FromHex("#1E0F47");
    private static readonly Color Bottom = Color.FromHex("#5B1A78");
    private static readonly Color Gold = Color.FromHex("#FFC93C");
    private static readonly Color PaleGold = Color.FromHex("#FFF0B3");
    private static readonly Color Silver = Color.FromHex("#BFC6D1");
    private static readonly Color PrizeGreen = Color.FromHex("#1F8A4C");
    private static readonly Color Ink = Color.FromHex("#3A2A10");

    private double _seconds;

    /// <summary>
    /// The loop never asks to stop, so its host has to end the run; under HeadlessRunner the frame
    /// count does.
    /// </summary>
    public bool QuitRequested => false;

    public void Step(InputSnapshot input, double realDeltaSeconds) => _seconds += realDeltaSeconds;

    public void Render(IRenderer renderer)
    {
        DrawBackground(renderer);
        DrawTitle(renderer);
        DrawCard(renderer, new Rect(70f, 430f, 400f, 260f));
        // Swings between 0.2 and 0.9, about once every 2.1 seconds (2π / 3), starting from 0.55 at
        // time zero.
        var pulse = 0.55f + 0.35f * MathF.Sin((float)_seconds * 3f);
        DrawCentred(renderer, regular, "Loading…", 22f, 850f, Color.White.WithAlpha(pulse));
        DrawCentred(renderer, regular, "Free to play • No purchase needed", 16f, 905f, Color.White.WithAlpha(0.5f));
    }

    public void OnFocusChanged(bool hasFocus) { }
    public void OnPauseChanged(bool paused) { }
    public void OnQuit() { }

    private static void DrawBackground(IRenderer renderer)
    {
        renderer.Clear(Top);
        const float band = Height / GradientBands;
        // Each band is 16 units high and drawn one unit taller, so no seam shows; the next band
        // paints over the overlap. Dividing by 59 rather than 60 makes the last band exactly the
        // bottom colour.
        for (var i = 0; i < GradientBands; i++)
            renderer.FillRect(new Rect(0f, i * band, Width, band + 1f), Color.Lerp(Top, Bottom, i / (GradientBands - 1f)));
        DrawGlow(renderer, new Vector2(60f, 130f), 230f, Color.FromHex("#8A4DFF"));
        DrawGlow(renderer, new Vector2(500f, 830f), 260f, Color.FromHex("#FF4FA3"));
        Vector2[] sparkles = [new(40f, 395f), new(455f, 110f), new(500f, 395f), new(60f, 760f), new(440f, 745f), new(130f, 70f)];
        foreach (var sparkle in sparkles)
        {
            renderer.FillCircle(sparkle, 9f, PaleGold.WithAlpha(0.15f));
            renderer.FillCircle(sparkle, 3.5f, PaleGold.WithAlpha(0.9f));
        }
    }

    /// <summary>Stacked faint discs read as a soft radial light.</summary>
    private static void DrawGlow(IRenderer renderer, Vector2 center, float radius, Color color)
    {
        const int rings = 32;
        // Radii shrink from the full radius to 1/32 of it, so the centre lies under all the discs
        // and the rim under one. Stacked at 0.014 each, the centre reaches 1 - 0.986^32, about
        // 0.36 opacity.
        for (var i = 0; i < rings; i++)
            renderer.FillCircle(center, radius * (1f - i / (float)rings), color.WithAlpha(0.014f));
    }

    private void DrawTitle(IRenderer renderer)
    {
        // Shared by the shadow and the title so they line up, and used below to place the tagline
        // under the title.
        var size = FitSize(bold, Title, 110f, 460f);
        var top = 170f;
        DrawCentred(renderer, bold, Title, size, top + 6f, Color.Black.WithAlpha(0.35f));
        DrawCentred(renderer, bold, Title, size, top, Color.White);
        DrawCentred(renderer, regular, Tagline, FitSize(regular, Tagline, 28f, 470f), top + size + 28f, Gold);
    }

    private void DrawCard(IRenderer renderer, Rect card)
    {
        renderer.FillRoundedRect(card with { y = card.y + 10f }, 28f, Color.Black.WithAlpha(0.3f));
        renderer.FillRoundedRect(card, 28f, Gold);
        renderer.StrokeRoundedRect(card, 28f, 5f, PaleGold);
        // DrawCentred centres on the canvas, not on the card. That works because the card has 70
        // units free on both sides and the panel 100; moving either sideways would leave its text
        // behind.
        DrawCentred(renderer, bold, "WIN UP TO", 22f, card.y + 22f, Ink);

        // For the card passed in, this is x 100 to 440 and y 492 to 660, which puts the scratch
        // line at 100 + 340 * 0.58 = 297.2.
        var panel = new Rect(card.x + 30f, card.y + 62f, card.width - 60f, card.height - 92f);
        renderer.FillRoundedRect(panel, 18f, Color.White);
        DrawCentred(renderer, bold, "£10.00", 60f, panel.y + (panel.height - 60f) / 2f, PrizeGreen);

        // The right part of the prize is still under the silver cover, with the coin at its edge.
        var scratchedTo = panel.x + panel.width * 0.58f;
        const float edgeBite = 11f;
        // Two nested clips: this outer one starts 11 units left of the scratch line to leave room
        // for the ragged discs, and the inner one cuts the silver and its stripes straight at the
        // line.
        renderer.PushScissor(new Rect(scratchedTo - edgeBite, panel.y, panel.xMax - scratchedTo + edgeBite, panel.height));
        renderer.PushScissor(new Rect(scratchedTo, panel.y, panel.width, panel.height));
        renderer.FillRoundedRect(panel, 18f, Silver);
        for (var x = scratchedTo + 18f; x < panel.xMax; x += 24f)
            renderer.FillRect(new Rect(x, panel.y, 7f, panel.height), Color.White.WithAlpha(0.2f));
        // Only the inner clip ends here, so the discs can cross the scratch line while the outer
        // clip still trims them at the panel's top and bottom.
        renderer.PopScissor();
        // A ragged edge where the coin has been.
        for (var y = panel.y + 8f; y < panel.yMax; y += 2f * edgeBite)
            renderer.FillCircle(new Vector2(scratchedTo + (((int)y / 22) % 2 == 0 ? 0f : 4f), y), edgeBite, Silver);
        renderer.PopScissor();

        // Drawn after both clips are popped, because the coin reaches below the panel.
        var coin = new Vector2(scratchedTo, panel.yMax - 8f);
        renderer.FillCircle(coin + new Vector2(3f, 4f), 34f, Color.Black.WithAlpha(0.25f));
        renderer.FillCircle(coin, 34f, Color.FromHex("#E0A526"));
        renderer.FillCircle(coin, 27f, Gold);
        // The text is placed by its top-left corner, so half the measured size is subtracted to
        // centre the sign on the coin.
        var sign = bold.Measure("£", 36f);
        renderer.DrawText(bold, "£", coin - sign / 2f, 36f, Ink);
    }

    private static float FitSize(IFont font, string text, float preferred, float maxWidth)
    {
        // Shrinks in proportion to the overshoot: 571 measured at size 28 with 470 allowed gives
        // about 23. Text that already fits, or has no width, keeps the preferred size.
        var width = font.Measure(text, preferred).X;
        return width <= maxWidth ? preferred : preferred * maxWidth / width;
    }

    /// <summary>
    /// Here y is the top of the text; only x is worked out, from the measured width.
    /// </summary>
    private static void DrawCentred(IRenderer renderer, IFont font, string text, float size, float y, Color color)
    {
        var width = font.Measure(text, size).X;
        renderer.DrawText(font, text, new Vector2((Width - width) / 2f, y), size, color);
    }
}
