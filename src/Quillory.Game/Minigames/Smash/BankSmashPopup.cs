/*
 * Creates the whole bank smash popup in code, as a new object under the given templates object.
 * Build makes the bank screen, the flash, the money emitter and the result screen, then adds a
 * BankBreak and hands it references to those pieces along with its starting values. No game logic
 * runs here: BankBreak changes the pieces later, when its Init and taps come. The tints and
 * particle styles above Build are the fixed looks it passes on.
 */
using System.Numerics;
using Quillory.Engine;
using Quillory.Engine.Particles;
using Quillory.Engine.UI;

namespace Orlix.Minigames;

/// <summary>Builds the bank smash popup template: the bank to tap, its shatter and money bursts, the flash and the result screen.</summary>
public static class BankSmashPopup
{
    private static readonly TextStyle Title = new() { Size = 34f, Colour = ScenePalette.Gold, Bold = true };
    private static readonly TextStyle Hint = new() { Size = 28f, Bold = true };

    /// <summary>The bank's colour at each damage stage, when the artwork has no pictures for them.</summary>
    public static readonly Color[] StageTints =
    [
        Color.FromHex("#FF8FB1"), Color.FromHex("#F27499"), Color.FromHex("#D9597F"), Color.FromHex("#B84266"),
    ];

    /// <summary>
    /// Style of the shatter that BankBreak emits at each stage change and at the burst. The longest
    /// life, 1.1, is well below the 2.75 seconds of BurstSeconds, so the last shards are gone
    /// before the result screen comes.
    /// </summary>
    public static readonly ParticleStyle Shards = new()
    {
        SpeedMin = 220f,
        SpeedMax = 520f,
        SpreadDegrees = 360f,
        Gravity = new Vector2(0f, 900f),
        LifetimeMin = 0.6f,
        LifetimeMax = 1.1f,
        SizeMin = 8f,
        SizeMax = 16f,
        SpinMin = 180f,
        SpinMax = 720f,
        Colors = [Color.FromHex("#FF8FB1"), Color.FromHex("#FFD1DF"), Color.White],
    };

    /// <summary>
    /// Style of the money burst, emitted once as the result screen appears. The coins live up to
    /// twice as long as the shards, 2.2 against 1.1.
    /// </summary>
    public static readonly ParticleStyle Coins = new()
    {
        Shape = ParticleShape.Circle,
        SpeedMin = 300f,
        SpeedMax = 760f,
        SpreadDegrees = 360f,
        Gravity = new Vector2(0f, 700f),
        Drag = 0.8f,
        LifetimeMin = 1.2f,
        LifetimeMax = 2.2f,
        SizeMin = 14f,
        SizeMax = 22f,
        Colors = [ScenePalette.Gold, ScenePalette.DeepGold],
    };

    public static GameObject Build(GameObject templates, SceneKit kit)
    {
        // Checked before anything is created, so a null kit leaves no half-built popup under
        // templates.
        ArgumentNullException.ThrowIfNull(kit);
        var root = SceneKit.Fill(templates, "Bank Smash Minigame").gameObject;
        // Takes raycasts so that taps beside the panel do not reach what lies behind the popup.
        SceneKit.Shape(root, "Dim", Frame.Screen, ScenePalette.Dim, raycast: true);

        var bankScreen = SceneKit.Fill(root, "Bank Screen").gameObject;
        var bankGroup = bankScreen.AddComponent<CanvasGroup>();
        SceneKit.Panel(bankScreen, "Panel", new Frame(30f, 120f, 480f, 600f), ScenePalette.Panel, 28f);
        kit.Label(bankScreen, "Title", new Frame(0f, 150f, 540f, 50f), Title, "Smash the piggy bank!");
        var bank = kit.Button(bankScreen, "Bank", new Frame(120f, 300f, 300f, 260f), ButtonStyle.Flat, "");
        // BankBreak changes the sprite, tint and scale of this image, so the button's target
        // graphic has to be an Image; the cast throws otherwise.
        var bankImage = (Image)bank.targetGraphic!;
        bankImage.color = StageTints[0];
        bankImage.cornerRadius = 120f;
        // The face parts are placed relative to the bank button, not the screen. The slot is
        // centred on the 300 wide bank, 110 + 80 / 2 = 150, and the snout ends at 306, just past
        // its edge.
        SceneKit.Shape(bank.gameObject, "Slot", new Frame(110f, 36f, 80f, 14f), ScenePalette.Night.WithAlpha(0.6f), 7f);
        SceneKit.Disc(bank.gameObject, "Eye", new Vector2(210f, 110f), 12f, ScenePalette.Night);
        SceneKit.Shape(bank.gameObject, "Snout", new Frame(236f, 130f, 70f, 56f), Color.FromHex("#FFB3C9"), 26f);
        var hand = SceneKit.Disc(bankScreen, "Hand", new Vector2(400f, 540f), 38f, ScenePalette.Gold);
        // The hand overlaps the bank's lower right corner, so neither it nor its label may take
        // raycasts, or taps there would miss the bank.
        hand.raycastTarget = false;
        kit.Label(hand.gameObject, "Tap", new Frame(0f, 0f, 76f, 76f), Hint with { Size = 22f, Colour = ScenePalette.Night }, "TAP").raycastTarget = false;
        var hint = kit.Label(bankScreen, "Hint", new Frame(0f, 620f, 540f, 50f), Hint, "Tap to Smash!");
        // Sits inside the bank screen, so the shards are hidden along with it when its group goes
        // to alpha 0.
        var shatter = SceneKit.Fill(bankScreen, "Shatter").gameObject.AddComponent<ParticleEmitter>(e => e.style = Shards);

        var flash = SceneKit.Shape(root, "Flash", Frame.Screen, Color.White);
        // The flash covers the whole screen and must let taps through. It is built visible;
        // BankBreak's setup hides it until the burst.
        flash.raycastTarget = false;
        // A child of the root and not of the bank screen, because the bank screen's group goes to
        // alpha 0 right after the coins are emitted and would hide them too.
        var money = SceneKit.Fill(root, "Money").gameObject.AddComponent<ParticleEmitter>(e => e.style = Coins);

        var result = SceneKit.Fill(root, "Result Screen").gameObject;
        var resultGroup = result.AddComponent<CanvasGroup>();
        var card = SceneKit.Panel(result, "Panel", new Frame(50f, 280f, 440f, 400f), ScenePalette.Panel, 28f);
        kit.Label(card, "Title", new Frame(0f, 30f, 440f, 44f), Title, "The bank held");
        // Shows 0 until BankBreak writes the win value at the end of the burst.
        var amount = kit.Label(card, "Amount", new Frame(0f, 90f, 440f, 80f), Title with { Size = 60f }, "0");
        kit.Label(card, "Unit", new Frame(0f, 170f, 440f, 30f), new TextStyle { Size = 22f, Colour = ScenePalette.Muted }, "tokens");
        var collect = kit.Button(card, "Collect", new Frame(40f, 224f, 360f, 64f), ButtonStyle.Primary with { TextSize = 22f }, "Watch a video to collect");
        var leave = kit.Button(card, "Leave", new Frame(120f, 306f, 200f, 54f), ButtonStyle.Flat, "No thanks");

        // Added last, since the callback needs the pieces built above.
        root.AddComponent<BankBreak>(b =>
        {
            // BankBreak looks up the win value under this name, so it has to match the name the
            // controller knows the game by.
            b._miniGameName = BankBreak.Name;
            b._bankScreen = bankScreen;
            b._bankScreenCanvasGroup = bankGroup;
            b._bankImage = bankImage;
            b._bankButton = bank;
            // Four empty slots give four stages without pictures, one for each of the four tints.
            // Keep the two lists the same length, or the last tint is repeated or never reached.
            b._bankSteps = [null, null, null, null];
            b.stageTints = [.. StageTints];
            // Used when no smash settings come: three stage changes of 3 taps and one last tap
            // make 10 in all. Smash settings replace it.
            b._tapsBeforeSpriteChange = 3;
            b._shatterParticles = shatter;
            b._flashScreen = flash;
            b._hand = hand.gameObject;
            b._keepTappingText = hint;
            b._moneyParticles = money;
            b._resultScreenCanvasGroup = resultGroup;
            b._amountText = amount;
            b._collectButton = collect;
            b._leaveButton = leave;
        });
        return root;
    }
}
