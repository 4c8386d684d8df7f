/*
 * Checks which server message the main scene's Messaging component puts on screen, when it holds
 * one back, and what the popup buttons do. The constructor builds the whole scene in a headless
 * host and fetches the component. Tests usually pass a UserMessage to ShowMessage, step the host
 * so the popup can appear or go, and then look at Shown or at the links the host recorded as
 * opened.
 */
using Orlix;
using Orlix.UI;
using Quillory.Engine;
using Quillory.Engine.Hosting;
using Quillory.Engine.Storage;
using Quillory.Engine.UI;

namespace Quillory.Game.Tests.Messaging;

/// <summary>The messages layer of the real main scene in a headless host, given answers as the server sends them.</summary>
public sealed class MessagingTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly Scene _scene;
    private readonly Orlix.UI.Messaging _messaging;

    public MessagingTests()
    {
        // PlayerPrefs is static, so the empty store goes in before the scene is built and nothing
        // saved by another test reaches it.
        PlayerPrefs.Use(new MemoryKeyValueStore());
        _scene = _host.LoadScene(MainScene.Name, scene => MainScene.Build(scene, new MainSceneOptions()));
        _host.Step();
        _scene.Find("Main Canvas/Loading Screens")!.SetActive(false);
        _scene.Find("Main Canvas/Overlays")!.SetActive(false);
        _messaging = _scene.Find("Main Canvas/" + MessagePopups.ObjectName)!.GetComponent<Orlix.UI.Messaging>()!;
    }

    public void Dispose()
    {
        _host.Quit();
        _host.Dispose();
        // This value is static and would otherwise carry over into the next test's scene.
        ScreenTransitions.CurrentCardName = null;
    }

    private UiStateMachine Screens => (UiStateMachine)_messaging._menuStateMachine!;

    /// <summary>
    /// SingleOrDefault throws if two popups are alive, so each read also checks that there is at
    /// most one. Destroyed children are skipped, so a closed popup counts as none.
    /// </summary>
    private GameObject? Shown => _messaging._parent!.children.SingleOrDefault(c => !c.isDestroyed);

    /// <summary>
    /// Sets the entered flag and reports the card page directly, without a page change, so that a
    /// chosen message can show straight away.
    /// </summary>
    private void OnCardPage()
    {
        _messaging._enteredState = true;
        _messaging.SetCanShow(Screens.Page(MainPages.Cards));
    }

    private static Message Text(int id, string type, params MessageButton[] buttons) =>
        new() { id = id, type = type, title = "News " + id, body = "Body " + id, buttons = [.. buttons] };

    /// <summary>
    /// The columns are the reason, the last seen id, the full-screen ids, the toast ids and the
    /// expected id. With 5 last seen, full-screen 6 and 9 are unseen and the newest, 9, wins. With
    /// 8 last seen, no full-screen id is new, and of the unseen toasts 9 and 12 the oldest, 9,
    /// wins.
    /// </summary>
    public static TheoryData<string, int, int[], int[], int?> Choices => new()
    {
        { "the newest unseen full-screen message", 5, [4, 6, 9], [], 9 },
        { "the oldest unseen toast when no full-screen message is new", 8, [4, 6], [7, 9, 12], 9 },
        { "a full-screen message before any toast", 0, [3], [1, 2], 3 },
        { "nothing when all were seen", 9, [4, 9], [7], null },
    };

    [Theory]
    [MemberData(nameof(Choices))]
    public void One_unseen_message_is_chosen_per_answer(string because, int lastSeen, int[] fullscreen, int[] toasts, int? shown)
    {
        OnCardPage();
        // Message 99 has the inbox type and 100 is in the personal list. Both are newer than each
        // last seen id, so the row that expects nothing also proves that neither is picked.
        _messaging.ShowMessage(new UserMessage
        {
            lastSeenMessageId = lastSeen,
            global = [.. fullscreen.Select(id => Text(id, "fullscreen")), .. toasts.Select(id => Text(id, "toast")), Text(99, "inbox")],
            personal = [Text(100, "fullscreen")],
        });
        _host.Step();

        // Without a popup the chain yields null, which equals the null of the last row, so one
        // comparison covers both outcomes.
        Assert.True(shown == (int?)Shown?.GetComponent<MessagePopup>()?._messageID, because);
    }

    [Fact]
    public void A_chosen_message_waits_for_the_card_page_and_shows_when_it_is_entered_again()
    {
        Screens.ChangeState(Screens.settingsScreen!);
        // Waits out the page change, so the message arrives with the settings screen in place and
        // no switch under way.
        _host.StepUntil(() => !UiStateMachine.switchingPages);
        _messaging.ShowMessage(new UserMessage { global = [Text(3, "toast")] });
        _host.StepFrames(5);
        Assert.Null(Shown);

        // ShowMessage is not called again, so the popup that appears must come from the message
        // held back above.
        Screens.ChangeState(Screens.Page(MainPages.Cards));
        _host.StepUntil(() => Shown is not null);

        Assert.Equal("News 3", Shown!.Find("Panel/Text/Title")!.GetComponent<Text>()!.text);
        Assert.Equal("Body 3", Shown.Find("Panel/Text/Body")!.GetComponent<Text>()!.text);
    }

    [Fact]
    public void A_text_message_gets_its_buttons_in_order_and_a_press_opens_an_https_link_then_closes()
    {
        OnCardPage();
        _messaging.ShowMessage(new UserMessage
        {
            global = [Text(1, "fullscreen",
                new MessageButton { type = "primary", text = "Open", link = "https://quillory.game/news" },
                new MessageButton { type = "secondary", text = "Not now" },
                new MessageButton { type = "primary", text = "Sneaky", link = "javascript:alert(1)" })],
        });
        _host.Step();
        var row = Shown!.Find("Panel/Buttons")!.children;
        Assert.Equal(["Open", "Not now", "Sneaky"], row.Select(b => b.GetComponent<MessagePopupButton>()!._text!.text));

        // The third button carries a javascript: link. Pressing it must close the popup like the
        // others, but no link may be opened.
        row[2].GetComponent<Button>()!.onClick.Invoke();
        _host.Step();
        Assert.Null(Shown);
        Assert.Empty(_host.Urls.Opened);

        // The press above closed the first popup, so the https case needs a new message, sent with
        // a higher id.
        _messaging.ShowMessage(new UserMessage { global = [Text(2, "fullscreen", new MessageButton { type = "primary", text = "Open", link = "https://quillory.game/news" })] });
        _host.Step();
        Shown!.Find("Panel/Buttons")!.children[0].GetComponent<Button>()!.onClick.Invoke();
        _host.Step();
        Assert.Equal(["https://quillory.game/news"], _host.Urls.Opened);
        Assert.Null(Shown);
    }

    [Fact]
    public void A_picture_message_with_a_picture_refused_for_its_address_is_not_shown()
    {
        OnCardPage();
        // The picture address is http, not https. Several frames are stepped, so a popup that
        // appeared late would be noticed too.
        _messaging.ShowMessage(new UserMessage { global = [new Message { id = 4, type = "fullscreen", imageURL = "http://quillory.game/pic.png" }] });
        _host.StepFrames(5);

        Assert.Null(Shown);
    }

    [Fact]
    public void A_picture_only_message_acts_through_its_last_image_button_and_ignores_the_others()
    {
        OnCardPage();
        var message = new Message
        {
            id = 5,
            type = "fullscreen",
            buttons =
            [
                new MessageButton { type = "primary", text = "Ignored", link = "https://quillory.game/a" },
                new MessageButton { type = "image", link = "https://quillory.game/b" },
                new MessageButton { type = "image", link = "https://quillory.game/c" },
            ],
        };
        // Calls HandlePopup directly with the picture template, so this message needs no picture
        // address. The "(Clone)" name then confirms which template was used.
        _messaging.HandlePopup(message, _messaging._fullScreenImage, _messaging.ShowPopup);
        _host.Step();
        Assert.Equal("Full Screen Image(Clone)", Shown!.name);

        // The picture itself is the button. Of the two "image" entries the later one, ending in
        // /c, supplies the link, and the "primary" entry is ignored.
        Shown.Find("Image")!.GetComponent<Button>()!.onClick.Invoke();
        _host.Step();

        Assert.Equal(["https://quillory.game/c"], _host.Urls.Opened);
        Assert.Null(Shown);
    }
}
