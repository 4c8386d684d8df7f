/*
 * Builds the gallery's motion page out of four panels stacked down a 540 by 960 canvas.
 * Registering only hands the scene manager a builder; loading the page by name is what puts it to
 * use. The builder sets up the canvas, the shared texture holder and the widget kit first, because
 * the panels draw on them, and then calls one method per panel. Pictures are generated pixel by
 * pixel in code. After that the page runs on callbacks: button clicks, tween completions and
 * physics steps, whose state lives in captured local variables and so starts afresh with each
 * build.
 */
using System.Numerics;
using Quillory.Engine;
using Quillory.Engine.Animation;
using Quillory.Engine.Content;
using Quillory.Engine.Hosting;
using Quillory.Engine.Particles;
using Quillory.Engine.Physics2D;
using Quillory.Engine.Platform;
using Quillory.Engine.Rendering;
using Quillory.Engine.Tweening;
using Quillory.Engine.UI;

namespace Quillory.App.Gallery;

/// <summary>
/// The gallery's second page, for the pieces the minigames move with: a sprite-sheet animation, a path tween whose
/// flyer turns over by a negative scale, shatter and coin bursts, the haptics call (silent on the desktop) and a
/// physics field stepped in fixed steps and drawn off-screen into a picture.
/// </summary>
internal static class GalleryMotionScene
{
    public const string Name = "Gallery Motion";

    private const float Margin = 16f;
    /// <summary>
    /// 540 less a margin of 16 on both sides leaves 508.
    /// </summary>
    private const float FullWidth = 540f - 2 * Margin;

    public static void Register(EngineWorld world, GalleryTheme theme) =>
        world.SceneManager.RegisterScene(Name, scene => Build(scene, world, theme));

    private static void Build(Scene scene, EngineWorld world, GalleryTheme theme)
    {
        var root = scene.CreateGameObject("Gallery Motion");
        root.AddComponent<Canvas>();
        // The rounded sprite, the coin sheet and the ball all pass their textures through this one
        // component, so it must exist before the kit is made.
        var textures = root.AddComponent<OwnedTextures>();
        var kit = new GalleryKit(theme, Sprite.Create(textures.Add(world.Graphics, GalleryKit.RoundedSprite()), "rounded"));
        kit.Fill(root, "Background", 0, 0, 540, 960, GalleryTheme.Night);
        kit.Label(root, "Title", "Motion", Margin, 18, FullWidth, 36, 30, GalleryTheme.Ink, bold: true);
        kit.Label(root, "Subtitle", "What the minigames move with", Margin, 54, FullWidth, 22, 16, GalleryTheme.Muted);
        var back = kit.Button(root, "Back", 540 - Margin - 110, 20, 110, 36, GalleryTheme.Violet, GalleryTheme.Ink);
        back.onClick.AddListener(() => world.SceneManager.LoadScene(GalleryScene.Name));

        // The last argument is each panel's top. Panels are 120, 160, 120 and 400 high with gaps
        // of 12: 92 + 120 + 12 = 224, then 396, then 528, ending at 928 of 960. A change to one
        // height means moving the tops below it.
        SpriteSheetDemo(kit, root, world, textures, 92);
        PathDemo(kit, root, 224);
        BurstDemo(kit, root, 396);
        FieldDemo(kit, root, scene, world, textures, 528);
    }

    /// <summary>A coin turning: eight frames cut from one generated sheet.</summary>
    private static void SpriteSheetDemo(GalleryKit kit, GameObject root, EngineWorld world, OwnedTextures textures, float y)
    {
        var panel = kit.Panel(root, "Sprite sheet", Margin, y, FullWidth, 120);
        // Cells of 64 in 4 columns and 2 rows make a 256 by 128 picture. The slice below must use
        // the same 4 and 2, or the frames would cut across coins. Eight frames at 10 a second take
        // 0.8 seconds.
        var sheet = textures.Add(world.Graphics, CoinSheet(64, 4, 2));
        var coin = GalleryKit.Rect(panel, "Coin", 24, 36, 64, 64).gameObject.AddComponent<Image>();
        coin.raycastTarget = false;
        coin.gameObject.AddComponent<SpriteAnimation>(a =>
        {
            a.frames = SpriteSheet.Slice(sheet, 4, 2, name: "coin");
            a.framesPerSecond = 10f;
        });
        kit.Label(panel, "Note", "8 frames of a 4 × 2 sheet at 10 a second", 110, 56, FullWidth - 130, 24, 15, GalleryTheme.Muted);
    }

    /// <summary>A flyer along a bent path and back, turned over by a negative scale on the way back.</summary>
    private static void PathDemo(GalleryKit kit, GameObject root, float y)
    {
        var panel = kit.Panel(root, "Path tween", Margin, y, FullWidth, 160);
        // The flyer itself has no picture; body and snout are its children, so moving or flipping
        // it carries both.
        var flyer = GalleryKit.Rect(panel, "Flyer", 0, 0, 56, 40);
        kit.Fill(flyer.gameObject, "Body", 0, 0, 46, 40, GalleryTheme.Coral, 18f);
        kit.Fill(flyer.gameObject, "Snout", 40, 12, 16, 16, GalleryTheme.Gold, 6f);
        Vector2[] path = [new(40, 120), new(150, 60), new(260, 110), new(370, 50), new(470, 110)];
        // The direction of the current leg, shared by Fly and its completion callback.
        var there = true;
        // Plays one leg, then flips the direction and calls itself from the completion callback,
        // so the legs follow each other without end. The way back uses a reversed copy of the
        // points, starting at (470, 110) where the way out stopped, so the flyer doesn't jump.
        void Fly()
        {
            flyer.localScale = new Vector3(there ? 1f : -1f, 1f, 1f);
            flyer.DOAnchorPath(there ? path : [.. path.Reverse()], 2.5f).SetEase(Ease.InOutSine).OnComplete(() =>
            {
                there = !there;
                Fly();
            });
        }
        Fly();
        kit.Label(panel, "Note", "along five points, flipped by a negative scale", 150, 8, FullWidth - 164, 18, 13, GalleryTheme.Muted, HorizontalAlignment.Right);
    }

    /// <summary>
    /// The three buttons share one panel, but the emitter hangs on the page root at full page size,
    /// so its area isn't limited to the panel.
    /// </summary>
    private static void BurstDemo(GalleryKit kit, GameObject root, float y)
    {
        var panel = kit.Panel(root, "Bursts and haptics", Margin, y, FullWidth, 120);
        var shatter = kit.Button(panel, "Shatter", 14, 40, 150, 40, GalleryTheme.Coral, GalleryTheme.Ink);
        var coins = kit.Button(panel, "Coins", 177, 40, 150, 40, GalleryTheme.Gold, GalleryTheme.Night);
        var buzz = kit.Button(panel, "Buzz", 340, 40, 154, 40, GalleryTheme.Teal, GalleryTheme.Night);
        var status = kit.Label(panel, "Status", "", 14, 88, FullWidth - 28, 20, 13, GalleryTheme.Muted);
        var emitter = GalleryKit.Rect(root, "Bursts", 0, 0, 540, 960).gameObject.AddComponent<ParticleEmitter>();
        // Positive gravity pulls shards down the page, as y is measured from the top.
        var shards = new ParticleStyle
        {
            SpeedMin = 200f, SpeedMax = 480f, SpreadDegrees = 360f, Gravity = new Vector2(0f, 900f), LifetimeMin = 0.6f, LifetimeMax = 1.1f,
            SizeMin = 7f, SizeMax = 14f, SpinMin = 180f, SpinMax = 720f, Colors = [GalleryTheme.Coral, GalleryTheme.Ink],
        };
        // Coins keep the shards' speed, spread, gravity and lifetime, so changing those above
        // changes both bursts. Spin is set to zero.
        var gold = shards with { Shape = ParticleShape.Circle, Colors = [GalleryTheme.Gold], SizeMin = 12f, SizeMax = 18f, SpinMin = 0f, SpinMax = 0f };
        // The button's centre is read at the click, not while the page is being built, so the
        // burst starts from where the button is then.
        shatter.onClick.AddListener(() => emitter.Emit(30, ((RectTransform)shatter.transform).worldRect.center, shards));
        coins.onClick.AddListener(() => emitter.Emit(40, ((RectTransform)coins.transform).worldRect.center, gold));
        var buzzes = 0;
        buzz.onClick.AddListener(() =>
        {
            Haptics.Impact(HapticImpact.Light);
            status.text = $"light impact {++buzzes}× (nothing to shake on a desktop)";
        });
    }

    /// <summary>Balls dropped into a field of its own, stepped in fixed steps and drawn into the picture shown here.</summary>
    private static void FieldDemo(GalleryKit kit, GameObject root, Scene scene, EngineWorld world, OwnedTextures textures, float y)
    {
        var panel = kit.Panel(root, "Physics field", Margin, y, FullWidth, 400);
        var picture = GalleryKit.Rect(panel, "Field", 14, 36, FullWidth - 28, 300).gameObject.AddComponent<RawImage>();
        var field = new GameObject("Motion Field");
        // The field is a root object of the scene rather than a child of the canvas; it reaches
        // the page only through the camera's picture.
        scene.AddRootObject(field);
        // Script mode leaves stepping to code, which is the part of the FixedStepField added next
        // to it.
        field.AddComponent<LocalPhysics2D>(p => p.simulationMode = SimulationMode2D.Script);
        var stepper = field.AddComponent<FixedStepField>();
        var camera = new GameObject("Camera", field).AddComponent<Camera2D>(c =>
        {
            c.orthographicSize = 5f;
            c.backgroundColor = GalleryTheme.Track;
        });
        // The target is 480 by 300 pixels, the same as the picture's rectangle, so the field is
        // shown without stretching.
        picture.texture = camera.CreateTargetTexture((int)(FullWidth - 28), 300).Texture;
        var ball = Sprite.Create(textures.Add(world.Graphics, Disc(48, GalleryTheme.Teal)), "ball");
        var floor = new GameObject("Floor", field);
        // Here too y grows downward: balls start at -5 and the floor's top edge is at 4.6 - 0.2 =
        // 4.4. It is 40 wide, well beyond the outermost drops at -6 and 6, and has a collider but
        // no renderer.
        floor.transform.localPosition = new Vector3(0f, 4.6f, 0f);
        floor.AddComponent<BoxCollider2D>(b => b.size = new Vector2(40f, 0.4f));
        // Counts the balls for the label and also picks the next ball's column.
        var drops = 0;
        var count = kit.Label(panel, "Steps", "", 14, 344, 300, 20, 13, GalleryTheme.Muted, HorizontalAlignment.Left);
        // The event comes before the step is counted, hence the + 1: the first step reads 1.
        stepper.BeforeStep += _ => count.text = $"{stepper.stepCount + 1} fixed steps of 0.02 s · {drops} balls";
        void Drop()
        {
            var body = new GameObject("Ball", field);
            // Seven columns two units apart: drops 0 to 6 land at x = -6, -4 and so on up to 6,
            // and drop 7 starts again at -6.
            body.transform.localPosition = new Vector3(-6f + drops % 7 * 2f, -5f, 0f);
            body.AddComponent<SpriteRenderer>(r =>
            {
                r.sprite = ball;
                // The disc is 48 pixels wide, so 48 pixels per unit draws it one unit across,
                // matching the collider's radius of 0.5. Change the three together.
                r.pixelsPerUnit = 48f;
            });
            body.AddComponent<Rigidbody2D>();
            body.AddComponent<CircleCollider2D>(c => c.radius = 0.5f);
            drops++;
        }
        var drop = kit.Button(panel, "Drop", FullWidth - 14 - 120, 344, 120, 40, GalleryTheme.Teal, GalleryTheme.Night);
        drop.onClick.AddListener(Drop);
        // The page opens with four balls, at x = -6, -4, -2 and 0; the first click adds one at 2.
        for (var i = 0; i < 4; i++)
            Drop();
    }

    /// <summary>
    /// Draws one coin per cell, row by row from the top left, as a circle squeezed sideways by the
    /// turn.
    /// </summary>
    private static RgbaImage CoinSheet(int cell, int columns, int rows)
    {
        var image = new RgbaImage(cell * columns, cell * rows);
        var frames = columns * rows;
        for (var f = 0; f < frames; f++)
        {
            // The coin's width follows a turn: full, thinner, edge-on, back to full.
            var squeeze = MathF.Max(0.08f, MathF.Abs(MathF.Cos(f * MathF.PI / frames)));
            // Frame 5 of 4 columns goes to column 1, row 1, so its cell starts at (64, 64).
            var ox = f % columns * cell;
            var oy = f / columns * cell;
            // Two pixels short of the cell's edge, so neighbouring frames don't touch.
            var r = cell / 2f - 2f;
            for (var y = 0; y < cell; y++)
            {
                for (var x = 0; x < cell; x++)
                {
                    // Dividing by the squeeze narrows the coin: at 0.08 a radius of 30 reaches
                    // only 2.4 pixels to each side.
                    var dx = (x + 0.5f - cell / 2f) / squeeze;
                    var dy = y + 0.5f - cell / 2f;
                    var d = MathF.Sqrt(dx * dx + dy * dy);
                    // Beyond 78% of the radius the darker rim colour is used; pixels outside the
                    // coin are not written.
                    if (d <= r)
                        image.SetPixel(ox + x, oy + y, d > r * 0.78f ? (byte)200 : (byte)245, d > r * 0.78f ? (byte)150 : (byte)197, 40);
                }
            }
        }
        return image;
    }

    /// <summary>
    /// A filled circle touching all four edges of a square picture. Each pixel is tested at its
    /// centre and is either written or left alone, so the edge is hard, unlike the kit's rounded
    /// sprite.
    /// </summary>
    private static RgbaImage Disc(int size, Color colour)
    {
        var image = new RgbaImage(size, size);
        var r = size / 2f;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var d = MathF.Sqrt((x + 0.5f - r) * (x + 0.5f - r) + (y + 0.5f - r) * (y + 0.5f - r));
                if (d <= r)
                    image.SetPixel(x, y, (byte)(colour.r * 255), (byte)(colour.g * 255), (byte)(colour.b * 255));
            }
        }
        return image;
    }
}
