/*
 * Builds one 540 × 960 screen in code when its scene is loaded: Register hands the scene manager a
 * callback, and Build then creates the canvas and calls one helper per demo block. Helpers receive
 * the cached "Still" layer, the live root or both, and parts that move on their own must go under
 * the root. Some helpers return what a later one needs: the Play button feeds the particle
 * emitter, the scratch panel's controls feed the scratch cover, and the card finally receives the
 * emitter for its flakes. Listeners and tweens share state through captured locals, not fields.
 * Textures made here are recorded in a component on the root, which releases them when it is
 * destroyed.
 */
using System.Globalization;
using System.Numerics;
using Quillory.Engine;
using Quillory.Engine.Content;
using Quillory.Engine.Hosting;
using Quillory.Engine.Particles;
using Quillory.Engine.Rendering;
using Quillory.Engine.Tweening;
using Quillory.Engine.UI;
using ScratchSurfaceOptions = Quillory.Engine.Scratch.ScratchSurfaceOptions;

namespace Quillory.App.Gallery;

/// <summary>
/// The widget gallery: every control of the UI toolkit on one portrait screen — buttons in their
/// states, toggles, sliders and a progress bar, a text field with a link, layout groups, tweens, a
/// 200-row scrolling list, a scratch cover that shows its erased fraction and particle bursts.
/// </summary>
internal static class GalleryScene
{
    public const string Name = "Gallery";

    private const float Margin = 16f;
    private const float Gap = 12f;
    /// <summary>
    /// Two columns with a gap fill the width between the margins: (540 − 32 − 12) / 2 = 248. The
    /// scratch cover's rectangle is derived from this too, so it starts at x = 16 + 248 + 12 + 12 =
    /// 288 and is 224 wide.
    /// </summary>
    private const float ColumnWidth = (540f - 2 * Margin - Gap) / 2f;
    private const float FullWidth = 540f - 2 * Margin;

    /// <summary>Where the scratch cover sits on the canvas (the window test drags across it).</summary>
    public static readonly Rect ScratchCoverRect = new(Margin + ColumnWidth + Gap + 12f, 632f, ColumnWidth - 24f, 200f);

    /// <summary>
    /// Nothing is built here; the lambda carries the world, theme and tween runner along until the
    /// scene manager calls it with a scene to fill.
    /// </summary>
    public static void Register(EngineWorld world, GalleryTheme theme, TweenRunner tweens) =>
        world.SceneManager.RegisterScene(Name, scene => Build(scene, world, theme, tweens));

    private static void Build(Scene scene, EngineWorld world, GalleryTheme theme, TweenRunner tweens)
    {
        // Everything below hangs under this one object, so the cached layer, the live pieces and
        // the texture owner share its lifetime.
        var root = scene.CreateGameObject("Gallery");
        root.AddComponent<Canvas>();
        // Must exist before the first sprite is made, because the rounded sprite, the gradient and
        // the timer discs are all registered with it.
        var textures = root.AddComponent<OwnedTextures>();
        var kit = new GalleryKit(theme, Sprite.Create(textures.Add(world.Graphics, GalleryKit.RoundedSprite()), "rounded"));
        // What changes only when touched is drawn once into a cached layer; what moves every frame is drawn
        // live above it, in places the layer's panels do not cover.
        var still = GalleryKit.Rect(root, "Still", 0, 0, 540, 960).gameObject;
        still.AddComponent<RenderCache>();
        var background = GalleryKit.Rect(still, "Background", 0, 0, 540, 960).gameObject;
        background.AddComponent<Image>(i =>
        {
            // The gradient is a single pixel wide and 256 high; the image stretches it over the
            // whole canvas, which costs no detail because colour varies down the screen only.
            i.sprite = Sprite.Create(textures.Add(world.Graphics, VerticalGradient(GalleryTheme.Night, GalleryTheme.Dusk, 256)), "gradient");
            i.raycastTarget = false;
        });

        kit.Label(still, "Title", "Widget gallery", Margin, 18, FullWidth, 36, 30, GalleryTheme.Ink, bold: true);
        kit.Label(still, "Subtitle", "Every control of the Quillory UI toolkit", Margin, 54, FullWidth, 22, 16, GalleryTheme.Muted);
        var motion = kit.Button(still, "Motion", 540 - Margin - 110, 20, 110, 36, GalleryTheme.Violet, GalleryTheme.Ink);
        motion.onClick.AddListener(() => world.SceneManager.LoadScene(GalleryMotionScene.Name));

        // The y values stack the panels by their heights with 8 units between them: Buttons 92 +
        // 84 = 176, so Toggles start at 184; those end at 256, Sliders run from 264 to 360, Text
        // field from 368 to 448, the two tiles from 456 to 576, and the last row from 584 to 948.
        // Changing one panel's height means shifting each start below it.
        var play = Buttons(kit, still, 92);
        Toggles(kit, still, 184);
        TextField(kit, still, 368);
        LayoutDemo(kit, still, 456);
        List(kit, still, 584);
        var scratchPanel = ScratchPanel(kit, still, 584);

        // The live parts are created after the still layer, in the order they should lie over it.
        // The scratch cover comes after its panel because it takes that panel's controls, and the
        // sparks come last so particles pass over the rest.
        Sliders(kit, still, root, tweens, 264);
        TweenDemo(kit, still, root, tweens, world, textures, 456);
        var scratch = ScratchCover(kit, still, root, scratchPanel);
        scratch.flakes = Sparks(root, play);
    }

    /// <summary>A particle emitter over the whole screen: Play throws a burst of confetti and coins from the button; the scratch cover sheds flakes into it.</summary>
    private static ParticleEmitter Sparks(GameObject root, Button play)
    {
        // The emitter's node covers the canvas from its origin, so it is not tied to the place of
        // either source that emits into it.
        var node = GalleryKit.Rect(root, "Sparks", 0, 0, 540, 960).gameObject;
        var sparks = node.AddComponent<ParticleEmitter>();
        var confetti = new ParticleStyle
        {
            SpeedMin = 260f,
            SpeedMax = 620f,
            SpreadDegrees = 110f,
            Gravity = new Vector2(0f, 700f),
            Drag = 1.2f,
            LifetimeMin = 1.2f,
            LifetimeMax = 2f,
            SizeMin = 7f,
            SizeMax = 13f,
            SpinMin = 90f,
            SpinMax = 400f,
            Flutter = 1.5f,
            Colors = [GalleryTheme.Gold, GalleryTheme.Teal, GalleryTheme.Coral, GalleryTheme.Violet, GalleryTheme.Ink],
        };
        // Copies the confetti style and replaces what is named here; speed, gravity, drag,
        // lifetime and spin stay shared, so tuning those above changes the coins as well.
        var coins = confetti with { Shape = ParticleShape.Circle, Colors = [GalleryTheme.Gold], SizeMin = 12f, SizeMax = 18f, Flutter = 0f, SpreadDegrees = 70f };
        play.onClick.AddListener(() =>
        {
            // The centre is read at the click rather than when the scene is built, so the burst
            // follows the button's current place. One tap emits 60 + 14 = 74 particles.
            var from = ((RectTransform)play.transform).worldRect.center;
            sparks.Emit(60, from, confetti);
            sparks.Emit(14, from, coins);
        });
        return sparks;
    }

    /// <summary>
    /// Returns the Play button because the particle emitter, built later, adds a second click
    /// listener to it next to the tap counter.
    /// </summary>
    private static Button Buttons(GalleryKit kit, GameObject root, float y)
    {
        var panel = kit.Panel(root, "Buttons", Margin, y, FullWidth, 84);
        var status = kit.Label(panel, "Status", "tap, hold or try the locked one", 150, 8, FullWidth - 164, 18, 13, GalleryTheme.Muted, HorizontalAlignment.Right);
        var play = kit.Button(panel, "Play", 14, 32, 150, 40, GalleryTheme.Gold, GalleryTheme.Night);
        var shop = kit.Button(panel, "Shop", 177, 32, 150, 40, GalleryTheme.Teal, GalleryTheme.Night);
        var locked = kit.Button(panel, "Locked", 340, 32, 154, 40, GalleryTheme.Coral, GalleryTheme.Ink);
        locked.interactable = false;
        // This local lives in the click listener's closure, so counting starts again at zero when
        // the scene is rebuilt; the pre-increment makes the first tap read 1.
        var taps = 0;
        play.onClick.AddListener(() => status.text = $"Play tapped {++taps}×");
        shop.onClick.AddListener(() => status.text = "Shop opened");
        // For any state but Pressed the handler writes the current text back, so "pressed…" stays
        // until another message replaces it, and a click message is not wiped when the button
        // returns to normal.
        foreach (var button in new[] { play, shop })
            button.stateChanged += state => status.text = state == SelectionState.Pressed ? "pressed…" : status.text;
        return play;
    }

    private static void Toggles(GalleryKit kit, GameObject root, float y)
    {
        var panel = kit.Panel(root, "Toggles", Margin, y, FullWidth, 72);
        var track = kit.Fill(panel, "Segments", 14, 30, 330, 32, GalleryTheme.Track, 16f).gameObject;
        var group = track.AddComponent<ToggleGroup>();
        string[] periods = ["Daily", "Weekly", "Monthly"];
        for (var i = 0; i < periods.Length; i++)
        {
            // The clear fill is invisible but takes the pointer, which makes the whole segment
            // tappable. Segments step by 109 for a width of 108, so they start at 2, 111 and 220
            // and end at 328, leaving 2 units at each end of the 330-wide track.
            var hit = kit.Fill(track, periods[i], 2 + i * 109, 2, 108, 28, Color.Clear, 14f, raycast: true);
            var on = kit.Fill(hit.gameObject, "On", 0, 0, 108, 28, GalleryTheme.Violet, 14f);
            var label = kit.Label(hit.gameObject, "Label", periods[i], 0, 0, 108, 28, 15, GalleryTheme.Ink, HorizontalAlignment.Center, bold: true);
            // The violet fill is the toggle's graphic, so it marks the chosen segment, while the
            // shared group ties the three together as one choice.
            var toggle = hit.gameObject.AddComponent<Toggle>(t => { t.graphic = on; t.group = group; t.transition = SelectionTransition.None; });
            toggle.onValueChanged.AddListener(isOn => label.color = isOn ? GalleryTheme.Ink : GalleryTheme.Muted);
            // Order matters here: the listener is attached and the muted colour set before isOn is
            // assigned, so a change raised by that assignment can still turn the "Daily" label to
            // full ink. Setting the colour last would overwrite it.
            label.color = GalleryTheme.Muted;
            toggle.isOn = i == 0;
        }

        var box = kit.Fill(panel, "SoundBox", 366, 34, 24, 24, GalleryTheme.Track, 6f, raycast: true);
        var check = kit.Fill(box.gameObject, "Check", 5, 5, 14, 14, GalleryTheme.Teal, 3f);
        var sound = box.gameObject.AddComponent<Toggle>(t => { t.graphic = check; t.transition = SelectionTransition.None; });
        // Set before the listener exists, so the label has to be created with the matching "Sound
        // on" text below.
        sound.isOn = true;
        var soundLabel = kit.Label(panel, "SoundLabel", "Sound on", 398, 30, 100, 32, 16, GalleryTheme.Ink);
        sound.onValueChanged.AddListener(on => soundLabel.text = on ? "Sound on" : "Sound off");
    }

    /// <summary>The panel and the volume slider, which change only when dragged, go into the cached layer; the download bar fills on its own and is drawn live over it.</summary>
    private static void Sliders(GalleryKit kit, GameObject still, GameObject live, TweenRunner tweens, float y)
    {
        // Panel and live node are given the same position and size, so coordinates inside one are
        // valid in the other; moving one without the other would pull the bar away from its
        // caption.
        var panel = kit.Panel(still, "Sliders", Margin, y, FullWidth, 96);
        kit.Label(panel, "VolumeLabel", "Volume", 14, 30, 80, 24, 16, GalleryTheme.Ink);
        var value = kit.Label(panel, "VolumeValue", "70", 444, 30, 50, 24, 16, GalleryTheme.Gold, HorizontalAlignment.Right, bold: true);
        var volume = Slider(kit, panel, "Volume", 96, 30, 340, 24, GalleryTheme.Gold, withHandle: true);
        // The range is widened before the value is assigned, so 70 lies inside it at that moment.
        // The listener is attached afterwards, which is why the value label is created with "70"
        // and must be changed together with it.
        volume.maxValue = 100;
        volume.wholeNumbers = true;
        volume.value = 70;
        volume.onValueChanged.AddListener(v => value.text = v.ToString("0", CultureInfo.InvariantCulture));

        kit.Label(panel, "ProgressLabel", "Download", 14, 62, 80, 24, 16, GalleryTheme.Ink);
        var moving = GalleryKit.Rect(live, "SlidersLive", Margin, y, FullWidth, 96).gameObject;
        var percent = kit.Label(moving, "ProgressValue", "0%", 444, 62, 50, 24, 16, GalleryTheme.Teal, HorizontalAlignment.Right, bold: true);
        var progress = Slider(kit, moving, "Progress", 96, 68, 340, 12, GalleryTheme.Teal, withHandle: false);
        // The tween owns this value, so dragging is switched off and the two cannot compete for
        // the bar.
        progress.interactable = false;
        // The value runs from 0 to 1, so 0.256 reads "26%". The label follows the slider's change
        // event rather than the tween, so whatever sets the value keeps the text right.
        progress.onValueChanged.AddListener(v => percent.text = $"{MathF.Round(v * 100):0}%");
        // Each pass takes 4 seconds to reach 1, and the loop count of -1 repeats it without end.
        tweens.To(() => progress.value, v => progress.value = v, 1f, 4f).SetEase(Ease.InOutSine).SetLoops(-1).SetTarget(progress);
    }

    /// <summary>A slider whose hit area is the whole row; the visible track is a thin bar across its middle.</summary>
    private static Slider Slider(GalleryKit kit, GameObject parent, string name, float x, float y, float width, float height, Color fill, bool withHandle)
    {
        var hit = kit.Fill(parent, name, x, y, width, height, Color.Clear, raycast: true).gameObject;
        // Centres the 10-unit track in the row: a height of 24 puts it at y = 7, and the download
        // bar's height of 12 puts it at y = 1.
        var track = kit.Fill(hit, "Track", 0, (height - 10f) / 2f, width, 10, GalleryTheme.Track, 5f);
        var fillArea = GalleryKit.Rect(track.gameObject, "FillArea", 0, 0, width, 10);
        fillArea.Stretch();
        var bar = kit.Fill(fillArea.gameObject, "Fill", 0, 0, width, 10, fill, 5f).rectTransform;
        bar.Stretch();
        // Stays null for a slider without a knob, and that null is what the component then
        // receives as its handle.
        RectTransform? handle = null;
        if (withHandle)
        {
            var handleArea = GalleryKit.Rect(hit, "HandleArea", 0, 0, width, height);
            handleArea.Stretch();
            handle = kit.Fill(handleArea.gameObject, "Handle", 0, 0, 22, 22, GalleryTheme.Ink, 11f).rectTransform;
            // The vertical size is given relative to the handle area, which is as high as the row:
            // 24 + (22 − 24) = 22, so the knob stays a 22-unit circle whatever row height is
            // passed.
            handle.sizeDelta = new Vector2(22, 22 - height);
            handle.anchoredPosition = Vector2.Zero;
        }
        return hit.AddComponent<Slider>(s =>
        {
            s.fillRect = bar;
            s.handleRect = handle;
            s.transition = SelectionTransition.None;
        });
    }

    private static void TextField(GalleryKit kit, GameObject root, float y)
    {
        var panel = kit.Panel(root, "Text field", Margin, y, FullWidth, 80);
        var box = kit.Fill(panel, "Email", 14, 30, 300, 38, GalleryTheme.Track, 10f, raycast: true);
        var textObject = GalleryKit.Rect(box.gameObject, "Text", 0, 0, 300, 38);
        // Insets of 12 leave the typed text 300 − 24 = 276 units, the same span as the
        // placeholder, so the hint and the first typed letter start at the same place.
        textObject.Stretch(left: 12, right: 12);
        var text = textObject.gameObject.AddComponent<Text>(t =>
        {
            t.fontSize = 17;
            t.color = GalleryTheme.Ink;
            t.font = kit.Theme.Regular;
            t.verticalAlignment = VerticalAlignment.Middle;
            t.wordWrap = false;
            t.raycastTarget = false;
        });
        // Text, caret and field refer to one another, so they are joined in steps: the field needs
        // the text first, and the caret is given its field once that exists.
        var caret = textObject.gameObject.AddComponent<InputCaret>(c => c.color = GalleryTheme.Gold);
        var hint = kit.Label(box.gameObject, "Placeholder", "you@example.com", 12, 0, 276, 38, 17, GalleryTheme.Muted);
        var field = box.gameObject.AddComponent<InputField>(f =>
        {
            f.textComponent = text;
            f.placeholder = hint;
            f.contentType = ContentType.EmailAddress;
            f.characterLimit = 40;
            f.transition = SelectionTransition.None;
        });
        caret.inputField = field;

        var status = kit.Label(panel, "Status", "Type an e-mail, Enter sends", 326, 30, 168, 18, 13, GalleryTheme.Muted, HorizontalAlignment.Right);
        var terms = kit.Label(panel, "Terms", "Read the <link=\"terms\"><color=#F5C542>terms</color></link>", 326, 50, 168, 20, 15, GalleryTheme.Ink, HorizontalAlignment.Right);
        // A label must accept the pointer before clicks on its link can arrive. The id passed to
        // the listener is the one in the markup, so a click shows "link 'terms' clicked".
        terms.raycastTarget = true;
        terms.gameObject.AddComponent<TextLinkClicks>();
        terms.linkClicked.AddListener(id => status.text = $"link '{id}' clicked");
        // The hint depends on the '@' alone: "a@" already counts as looking like an address, and
        // emptied text falls back to "keep typing…".
        field.onValueChanged.AddListener(v => status.text = v.Contains('@') ? "looks like an address" : "keep typing…");
        field.onSubmit.AddListener(v => status.text = $"sent to {v}");
    }

    private static void LayoutDemo(GalleryKit kit, GameObject root, float y)
    {
        var panel = kit.Panel(root, "Layout groups", Margin, y, ColumnWidth, 120);
        // The area fits the chips: four columns need 4 × 50 + 3 × 6 = 218 of its 224 units, and
        // two rows need 2 × 36 + 8 = 80, its full height. More chips or larger cells need a larger
        // grid and panel.
        var grid = GalleryKit.Rect(panel, "Grid", 12, 30, ColumnWidth - 24, 80).gameObject;
        grid.AddComponent<GridLayoutGroup>(g =>
        {
            g.cellSize = new Vector2(50, 36);
            g.spacing = new Vector2(6, 8);
            g.constraint = GridConstraint.FixedColumnCount;
            g.constraintCount = 4;
            g.childAlignment = TextAnchor.MiddleCenter;
        });
        Color[] chips = [GalleryTheme.Gold, GalleryTheme.Teal, GalleryTheme.Coral, GalleryTheme.Violet];
        for (var i = 0; i < 8; i++)
        {
            // Position is left at zero because the grid group places the chips. The remainder
            // picks one colour per column, and the second row, from i = 4, repeats the colours
            // fainter.
            var chip = kit.Fill(grid, $"Chip{i}", 0, 0, 50, 36, chips[i % 4].WithAlpha(i < 4 ? 1f : 0.55f), 8f);
            kit.Label(chip.gameObject, "Label", ((char)('A' + i)).ToString(), 0, 0, 50, 36, 16, GalleryTheme.Night, HorizontalAlignment.Center, bold: true);
        }
    }

    /// <summary>The panel and its captions go into the cached layer; the three pieces that move every frame are drawn live over it.</summary>
    private static void TweenDemo(GalleryKit kit, GameObject still, GameObject live, TweenRunner tweens, EngineWorld world, OwnedTextures textures, float y)
    {
        // Both nodes share one rectangle, so the captions drawn in the cached frame line up with
        // the shapes moving in the live one.
        var frame = kit.Panel(still, "Tweens", Margin + ColumnWidth + Gap, y, ColumnWidth, 120);
        var panel = GalleryKit.Rect(live, "TweensLive", Margin + ColumnWidth + Gap, y, ColumnWidth, 120).gameObject;
        var coin = kit.Fill(panel, "Coin", 22, 44, 44, 44, GalleryTheme.Gold, 22f);
        kit.Label(coin.gameObject, "Mark", "£", 0, 0, 44, 44, 24, GalleryTheme.Night, HorizontalAlignment.Center, bold: true);
        // Taken once before the tween starts, so the end point is fixed 14 units from the resting
        // place. A pass lasts 0.8 seconds and ping-pong plays it back, which makes 1.6 seconds for
        // a full bob.
        var start = coin.rectTransform.anchoredPosition;
        tweens.To(() => coin.rectTransform.anchoredPosition, p => coin.rectTransform.anchoredPosition = p, start + new Vector2(0, -14), 0.8f)
            .SetEase(Ease.InOutSine).SetLoops(-1, LoopType.PingPong).SetTarget(coin);

        // A corner radius of 0 keeps this a square, since a round shape would not show its
        // turning. The linear turn ends at 360 degrees, which looks the same as 0, so the restart
        // has no visible jump.
        var spinner = kit.Fill(panel, "Spinner", 94, 46, 36, 36, GalleryTheme.Violet, 0f);
        tweens.To(() => spinner.transform.localEulerAngles.Z, z => spinner.transform.localEulerAngles = new Vector3(0, 0, z), 360f, 3f)
            .SetEase(Ease.Linear).SetLoops(-1).SetTarget(spinner);

        var ring = GalleryKit.Rect(panel, "Timer", 164, 32, 56, 56).gameObject;
        ring.AddComponent<Image>(i =>
        {
            i.sprite = Sprite.Create(textures.Add(world.Graphics, Disc(96)), "disc");
            i.color = GalleryTheme.Track;
            i.raycastTarget = false;
        });
        // Lies exactly over the track-coloured disc, which shows through as the teal sector
        // shrinks.
        var dial = GalleryKit.Rect(ring, "Dial", 0, 0, 56, 56).gameObject.AddComponent<Image>(i =>
        {
            i.sprite = Sprite.Create(textures.Add(world.Graphics, Disc(96)), "disc");
            i.color = GalleryTheme.Teal;
            i.type = ImageType.Filled;
            i.fillMethod = FillMethod.Radial360;
            i.fillOrigin = FillOrigin.Top;
            i.raycastTarget = false;
        });
        var seconds = kit.Label(ring, "Seconds", "5", 0, 0, 56, 56, 22, GalleryTheme.Ink, HorizontalAlignment.Center, bold: true);
        seconds.outlineWidth = 1.5f;
        seconds.outlineColor = GalleryTheme.Night;
        // One setter drives both dial and number so they cannot drift apart. Rounding up makes it
        // a countdown: 0.9 gives 4.5 and shows 5, 0.5 gives 2.5 and shows 3, and 0 appears just at
        // the very end.
        tweens.To(() => dial.fillAmount, v =>
        {
            dial.fillAmount = v;
            seconds.text = MathF.Ceiling(v * 5f).ToString(CultureInfo.InvariantCulture);
        }, 0f, 5f).SetEase(Ease.Linear).SetLoops(-1).SetTarget(dial);
        string[] captions = ["ping-pong", "rotation", "radial fill"];
        // Middles of the three shapes: 22 + 44 / 2 = 44, 94 + 36 / 2 = 112 and 164 + 56 / 2 = 192.
        // Each caption is 80 wide, hence the shift by 40; moving a shape means changing its entry
        // here.
        float[] centres = [44f, 112f, 192f];
        for (var i = 0; i < captions.Length; i++)
            kit.Label(frame, "Caption" + i, captions[i], centres[i] - 40f, 100f, 80f, 16f, 12f, GalleryTheme.Muted, HorizontalAlignment.Center);
    }

    private static void List(GalleryKit kit, GameObject root, float y)
    {
        var panel = kit.Panel(root, "200 items", Margin, y, ColumnWidth, 364);
        var status = kit.Label(panel, "Picked", "drag, flick or wheel", 90, 8, ColumnWidth - 104, 18, 13, GalleryTheme.Muted, HorizontalAlignment.Right);
        var view = kit.Fill(panel, "Viewport", 8, 32, ColumnWidth - 16, 324, GalleryTheme.Track, 10f, raycast: true).gameObject;
        // Clips the rows to the viewport, as the content is far taller than the 324 units shown.
        view.AddComponent<RectMask>();
        var content = GalleryKit.Rect(view, "Content", 0, 0, ColumnWidth - 16, 0);
        // Anchored to the full width of one edge with the pivot on that edge, so the content takes
        // the viewport's width and grows away from there as its height is set.
        content.anchorMin = Vector2.Zero;
        content.anchorMax = new Vector2(1, 0);
        content.pivot = Vector2.Zero;
        content.sizeDelta = Vector2.Zero;
        content.anchoredPosition = Vector2.Zero;
        content.gameObject.AddComponent<VerticalLayoutGroup>(g =>
        {
            g.padding = RectOffset.All(6);
            g.spacing = 4;
            g.childControlWidth = true;
            g.childControlHeight = true;
            g.childForceExpandHeight = false;
        });
        // Gives the content the height its rows ask for: 200 × 44 + 199 × 4 + 2 × 6 = 9608 units.
        // It works with the layout group above and each row's preferred height; without it the
        // content would keep its height of 0 and leave nothing to scroll.
        content.gameObject.AddComponent<ContentSizeFitter>(f => f.verticalFit = FitMode.PreferredSize);
        Color[] badges = [GalleryTheme.Gold, GalleryTheme.Teal, GalleryTheme.Coral, GalleryTheme.Violet];
        for (var i = 1; i <= 200; i++)
        {
            var row = kit.Fill(content.gameObject, $"Item{i}", 0, 0, ColumnWidth - 28, 44, i % 2 == 0 ? GalleryTheme.Card : GalleryTheme.CardEdge, 8f, raycast: true);
            row.gameObject.AddComponent<LayoutElement>(e => e.preferredHeight = 44);
            var badge = kit.Fill(row.gameObject, "Badge", 8, 8, 28, 28, badges[i % 4], 14f);
            // Numbers from 100 on use a smaller size so that three digits fit the 28-unit badge.
            kit.Label(badge.gameObject, "Number", i.ToString(CultureInfo.InvariantCulture), 0, 0, 28, 28, i < 100 ? 13 : 11, GalleryTheme.Night, HorizontalAlignment.Center, bold: true);
            kit.Label(row.gameObject, "Title", $"Item {i}", 46, 4, 170, 20, 15, GalleryTheme.Ink, bold: true);
            kit.Label(row.gameObject, "Detail", i % 3 == 0 ? "bonus card" : "scratch card", 46, 23, 170, 16, 12, GalleryTheme.Muted);
            // A copy per pass is needed because closures share a for loop's variable; capturing i
            // itself would make each row report 201.
            var index = i;
            var button = row.gameObject.AddComponent<Button>();
            button.onClick.AddListener(() => status.text = $"picked item {index}");
        }
        view.AddComponent<ScrollRect>(s =>
        {
            s.content = content;
            s.vertical = true;
            s.movementType = MovementType.Elastic;
        });
    }

    /// <summary>The scratch demo's panel, meter and buttons; the prize and its cover lie over it.</summary>
    private sealed record ScratchControls(Text Erased, Slider Meter, Button Reset, Button Reveal);

    private static ScratchControls ScratchPanel(GalleryKit kit, GameObject parent, float y)
    {
        var panel = kit.Panel(parent, "Scratch", Margin + ColumnWidth + Gap, y, ColumnWidth, 364);
        var erased = kit.Label(panel, "Erased", "Erased 0%", 90, 8, ColumnWidth - 104, 18, 13, GalleryTheme.Gold, HorizontalAlignment.Right, bold: true);
        // Converts the cover's canvas position to panel coordinates so the meter follows the
        // cover: 832 − 584 + 14 = 262. The buttons hang 22 below that.
        var meterY = ScratchCoverRect.yMax - y + 14f;
        var meter = kit.Fill(panel, "Meter", 12, meterY, ColumnWidth - 24, 8, GalleryTheme.Track, 4f, raycast: true);
        var meterFill = kit.Fill(meter.gameObject, "Fill", 0, 0, ColumnWidth - 24, 8, GalleryTheme.Gold, 4f).rectTransform;
        meterFill.Stretch();
        // Used as a read-only meter: it cannot be dragged and is set from the erased fraction.
        var bar = meter.gameObject.AddComponent<Slider>(s => { s.fillRect = meterFill; s.interactable = false; s.transition = SelectionTransition.None; });
        // Two buttons and three gaps of 12 fill the column: (248 − 36) / 2 = 106 each, with the
        // second starting at 24 + 106 = 130.
        var reset = kit.Button(panel, "Reset", 12, meterY + 22, (ColumnWidth - 36) / 2, 38, GalleryTheme.Violet, GalleryTheme.Ink);
        var reveal = kit.Button(panel, "Reveal", 24 + (ColumnWidth - 36) / 2, meterY + 22, (ColumnWidth - 36) / 2, 38, GalleryTheme.Teal, GalleryTheme.Night);
        return new ScratchControls(erased, bar, reset, reveal);
    }

    /// <summary>The prize under the cover never changes, so it sits in the cached layer; only the cover is drawn live.</summary>
    private static ScratchCardManager ScratchCover(GalleryKit kit, GameObject still, GameObject root, ScratchControls controls)
    {
        var cover = ScratchCoverRect;
        // Uses the very rectangle the cover gets, so the gold is hidden until cells are erased.
        var prize = kit.Fill(still, "Prize", cover.x, cover.y, cover.width, cover.height, GalleryTheme.Gold, 12f);
        kit.Label(prize.gameObject, "Amount", "500", 0, 46, cover.width, 60, 52, GalleryTheme.Night, HorizontalAlignment.Center, bold: true);
        kit.Label(prize.gameObject, "Tokens", "TOKENS", 0, 110, cover.width, 30, 20, GalleryTheme.Night, HorizontalAlignment.Center, bold: true);

        var area = GalleryKit.Rect(root, "ScratchArea", cover.x, cover.y, cover.width, cover.height).gameObject;
        // Options and cover image are set while the component is being added, and the progress
        // component joins it before Init runs. Half the cover's size in texels, 112 × 100, matches
        // cells of 2 units.
        var card = area.AddComponent<ScratchCardManager>(m =>
        {
            m.options = new ScratchSurfaceOptions { CellSize = 2f, BrushRadius = 18f };
            m.ScratchSurfaceSprite = CoverPattern((int)(cover.width / 2), (int)(cover.height / 2));
        });
        var progress = area.AddComponent<EraseProgress>();
        card.Init();

        // Single place that turns a fraction from 0 to 1 into caption and meter, so 0.404 reads
        // "Erased 40%". The buttons call it directly after changing the card, so the readout is
        // right at once without waiting for a progress event.
        void Show(float fraction)
        {
            controls.Erased.text = $"Erased {MathF.Round(fraction * 100):0}%";
            controls.Meter.value = fraction;
        }
        progress.OnProgress += Show;
        controls.Reset.onClick.AddListener(() =>
        {
            card.Restart();
            Show(0f);
        });
        controls.Reveal.onClick.AddListener(() =>
        {
            card.finish();
            Show(1f);
        });
        return card;
    }

    private static RgbaImage VerticalGradient(Color top, Color bottom, int height)
    {
        var image = new RgbaImage(1, height);
        for (var y = 0; y < height; y++)
        {
            // Dividing by height − 1 makes the first row exactly the top colour and the last
            // exactly the bottom one; the height must therefore be at least 2.
            var c = Color.Lerp(top, bottom, y / (float)(height - 1));
            image.SetPixel(0, y, Byte(c.r), Byte(c.g), Byte(c.b));
        }
        return image;
    }

    /// <summary>A filled circle with a soft edge, white inside so the image colour tints it.</summary>
    private static RgbaImage Disc(int size)
    {
        var image = new RgbaImage(size, size);
        var radius = size / 2f;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                // Distance is measured from the pixel's centre, hence the halves. With size 96 the
                // radius is 48: a distance up to 47 is opaque, 47.5 gives half alpha, and 48 or
                // more is clear, so the edge fades over one pixel.
                var d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(radius, radius));
                var alpha = Mathf.Clamp01(radius - d);
                image.SetPixel(x, y, 255, 255, 255, Byte(alpha));
            }
        }
        return image;
    }

    /// <summary>The silver cover: diagonal bands and a scattering of sparkles, one texel per mask cell.</summary>
    private static RgbaImage CoverPattern(int width, int height)
    {
        var image = new RgbaImage(width, height);
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                // The integer division comes first, so sums 0 to 8 give the dark band, 9 to 17 the
                // light one, and so on; equal sums of x and y lie on a diagonal.
                var band = (x + y) / 9 % 2 == 0 ? 0 : 14;
                // Scattered by arithmetic instead of a random source, so the cover looks the same
                // on each build. Along a row one texel in 97 matches, and the row's offset shifts
                // where.
                var sparkle = (x * 73 + y * 151) % 97 == 0 ? 40 : 0;
                var shade = 176 + band + sparkle;
                image.SetPixel(x, y, (byte)Math.Min(255, shade), (byte)Math.Min(255, shade + 2), (byte)Math.Min(255, shade + 12));
            }
        }
        return image;
    }

    /// <summary>
    /// Rounds to the nearest step and clamps before the cast, so a component of 1.2 becomes 255
    /// rather than an out-of-range conversion.
    /// </summary>
    private static byte Byte(float component) => (byte)Math.Clamp(MathF.Round(component * 255f), 0f, 255f);
}

/// <summary>Textures the gallery made for itself; released with the scene.</summary>
internal sealed class OwnedTextures : Component
{
    /// <summary>
    /// Each texture is kept with the graphics object that created it, as that is the one asked to
    /// release it.
    /// </summary>
    private readonly List<(IGraphicsResources Graphics, ITexture Texture)> _textures = [];

    /// <summary>
    /// Uploads the pixels and records the texture before returning it. The caller may use it in
    /// sprites but must not release it, as that happens here.
    /// </summary>
    public ITexture Add(IGraphicsResources graphics, RgbaImage image)
    {
        var texture = graphics.CreateTexture(image.Width, image.Height, image.Pixels);
        _textures.Add((graphics, texture));
        return texture;
    }

    /// <summary>
    /// Sprites using these textures must not be drawn after this point. Clearing the list keeps a
    /// second call from releasing a texture twice.
    /// </summary>
    protected override void OnDestroy()
    {
        foreach (var (graphics, texture) in _textures)
            graphics.Release(texture);
        _textures.Clear();
    }
}
