using Quillory.Engine;
using Quillory.Engine.UI;

namespace Quillory.Game.Tests.Support;

/// <summary>The card page and the gameplay page under one screen machine, each with its visuals in "Content/Panel" as the main scene builds them.</summary>
internal sealed record CardPages(GameObject CardsPage, GameObject ScratchPage, StateMachine Screens)
{
    public static CardPages Under(GameObject root)
    {
        var holder = new GameObject("Screens", root);
        holder.AddComponent<RectTransform>().Stretch();
        var cards = Page(holder, "Cards");
        var scratch = Page(holder, "Gameplay");
        return new CardPages(cards, scratch, holder.AddComponent<StateMachine>(m => m.defaultState = cards));
    }

    private static GameObject Page(GameObject holder, string name)
    {
        var page = new GameObject(name, holder);
        page.AddComponent<RectTransform>().Stretch();
        var content = SceneKit.Fill(page, "Content");
        var panel = SceneKit.Panel(content.gameObject, "Panel", new Frame(24f, 24f, 492f, 712f), ScenePalette.Panel);
        new GameObject("Note", panel).AddComponent<RectTransform>();
        page.AddComponent<State>();
        return page;
    }
}
