/*
 * Scrolls the deck's card list with the mouse wheel while the pointer is over a card's button,
 * checking the distance moved and that huge turns stop at either end.
 */
using Quillory.Engine;
using Quillory.Game.Tests.Cards;
using Quillory.Engine.UI;

namespace Quillory.Game.Tests.Desktop;

public sealed class CardListWheelTests
{
    [Fact]
    public void The_wheel_over_a_card_scrolls_the_card_list_and_stops_at_its_ends()
    {
        using var f = new DeckFixture(new ScriptedDraws(0.9, 0.9, 0.9, 0.9, 0.9, 0.9));
        f.Refresh(DeckFixture.Deck(12));
        f.Host.Step();
        var scroll = f.Manager.ScrollRect!;
        var card = f.Manager.currentContainer!.GetComponentsInChildren<Button>()[0].GetComponent<RectTransform>()!.worldRect.center;

        f.Host.Wheel(-2f, card);
        // Two notches move the content by twice the sensitivity; the sign is ignored, as only the
        // distance matters here.
        Assert.Equal(2 * scroll.scrollSensitivity, MathF.Abs(scroll.contentPosition.Y), 0.01f);

        f.Host.Wheel(-1000f, card);
        Assert.Equal(0f, scroll.verticalNormalizedPosition, 0.001f);
        f.Host.Wheel(1000f, new(card.X, f.Manager.Viewport!.worldRect.center.Y));
        Assert.Equal(1f, scroll.verticalNormalizedPosition, 0.001f);
    }
}
