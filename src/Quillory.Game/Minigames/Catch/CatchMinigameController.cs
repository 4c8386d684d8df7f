/*
 * Assembles a self-contained play field and runs it on behalf of the popup. Create builds the
 * object tree, links its parts and makes the camera's texture; Init then gives the popup that
 * texture, subscribes to the catcher and passes the spawner its settings, so it has to come before
 * StartSpawning. During play PointAt steers the catcher, whose events raise the count and show the
 * floating text. GameFinished stops the catcher and reports the count to the popup, which works
 * out the reward.
 */
using System.Numerics;
using Quillory.Engine;
using Quillory.Engine.Physics2D;
using Quillory.Engine.Rendering;

namespace Orlix.Minigames;

/// <summary>
/// The catch game's play field: a world of its own (its own physics, stepped in fixed steps; its own camera drawing
/// into an off-screen texture the popup shows). It applies the configured pictures, wires the spawner and the
/// catcher, counts catches and ends the game.
/// </summary>
public sealed class CatchMinigameController : Component
{
    public const string CoinSlot = "CatchableIcon";

    /// <summary>The field's view: this many units tall, as wide as the popup's picture allows.</summary>
    public const float FieldHeight = 10f;

    public Camera2D? _miniGameCamera;
    public CoinSpawner? _coinSpawner;
    public CatcherMovement? _catcherMovement;
    public List<ImageChangerSprite> _spritesToChange = [];
    public string _catchableIconIdentifierString = CoinSlot;
    public Sprite? catchableObjectSprite;
    public CatchMinigameUIController? _miniGameUIController;
    public IRenderTarget? _captureTexture;
    /// <summary>
    /// Coins caught, not tokens: the popup multiplies it by the value of one coin.
    /// </summary>
    public int _score;

    public bool finished { get; private set; }

    /// <summary>Builds a field as a free object of <paramref name="scene"/>, rendering <paramref name="pixelSize"/> pixels.</summary>
    public static CatchMinigameController Create(Scene scene, Vector2 pixelSize)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var root = new GameObject("Catch Field");
        scene.AddRootObject(root);
        // Kept inactive until everything below is attached and linked, so no part goes live with a
        // missing camera, spawner or texture.
        root.SetActive(false);
        root.AddComponent<LocalPhysics2D>(p => p.simulationMode = SimulationMode2D.Script);
        var field = root.AddComponent<FixedStepField>();
        var art = root.AddComponent<MinigameArt>();
        var camera = new GameObject("Camera", root).AddComponent<Camera2D>(c =>
        {
            // Half the view's height: 10 units tall gives 5 units above and below the centre.
            c.orthographicSize = FieldHeight / 2f;
            c.backgroundColor = ScenePalette.Track;
        });
        var spawner = new GameObject("Spawner", root).AddComponent<CoinSpawner>(s => s._renderTextCamera = camera);
        var catcherObject = new GameObject("Catcher", root);
        catcherObject.transform.localPosition = new Vector3(0f, 4f, 0f);
        // Each pixelsPerUnit is picture width over wanted width: 96 / 3.2 = 30 pixels per unit
        // makes the glow 3.2 units wide. The sorting orders stack glow, back, catcher and burst
        // from 0 to 3, so the burst covers the rest.
        var glow = new GameObject("Glow", catcherObject).AddComponent<SpriteRenderer>(r =>
        {
            r.sprite = art.Glow(96, ScenePalette.Gold);
            r.pixelsPerUnit = 96f / 3.2f;
            r.sortingOrder = 0;
        });
        var burst = new GameObject("Burst", catcherObject).AddComponent<SpriteRenderer>(r =>
        {
            r.sprite = art.Glow(64, Color.White);
            r.pixelsPerUnit = 64f / 1.6f;
            r.sortingOrder = 3;
        });
        var back = new GameObject("Back", catcherObject);
        back.transform.localPosition = new Vector3(0f, -0.25f, 0f);
        back.AddComponent<SpriteRenderer>(r =>
        {
            r.sprite = art.Bar(128, 24, ScenePalette.PanelEdge);
            r.pixelsPerUnit = 128f / 2.2f;
            r.sortingOrder = 1;
        });
        catcherObject.AddComponent<SpriteRenderer>(r =>
        {
            r.sprite = art.Bar(128, 32, ScenePalette.Coral);
            r.pixelsPerUnit = 128f / 2f;
            r.sortingOrder = 2;
        });
        catcherObject.AddComponent<BoxCollider2D>(b =>
        {
            // Matches the front bar as drawn: 128 x 32 pixels at 64 pixels per unit is 2 x 0.5
            // units. Change the two together, or catches will no longer agree with the picture.
            b.size = new Vector2(2f, 0.5f);
            b.isTrigger = true;
        });
        var catcher = catcherObject.AddComponent<CatcherMovement>(m =>
        {
            m._glow = glow;
            m._burst = burst;
            m._catcherBack = back;
            m._renderTextureCamera = camera;
        });
        var controller = root.AddComponent<CatchMinigameController>(c =>
        {
            c._miniGameCamera = camera;
            c._coinSpawner = spawner;
            c._catcherMovement = catcher;
            // A default only: Init replaces it when the settings name a loaded picture for the
            // coin slot.
            c.catchableObjectSprite = DownloadImages.GetSpriteByName("token") ?? art.Disc(64, ScenePalette.Gold, ScenePalette.DeepGold);
        });
        // Hooked to the field's steps instead of a frame update, so the catcher moves in time with
        // the field's physics.
        field.BeforeStep += catcher.Step;
        controller.CreateTexture(pixelSize);
        root.SetActive(true);
        return controller;
    }

    /// <summary>The field's left and right bounds less the margin, from the camera's view.</summary>
    public static (float Left, float Right) FieldEdges(Camera2D? camera, float margin)
    {
        // With a 440 x 520 picture the view is about 8.46 units wide, so its edges lie near -4.23
        // and 4.23; a margin of 0.5 gives about -3.73 and 3.73. A margin of 5 would cross the
        // edges over, and both results become 0. NaN or infinity counts as no margin.
        if (camera is null)
            return (-margin, margin);
        var m = float.IsFinite(margin) ? margin : 0f;
        var left = camera.ViewportToWorldPoint(Vector3.Zero).X + m;
        var right = camera.ViewportToWorldPoint(new Vector3(1f, 0f, 0f)).X - m;
        // A margin wider than the field leaves the middle.
        return left <= right ? (left, right) : ((left + right) / 2f, (left + right) / 2f);
    }

    private void CreateTexture(Vector2 pixelSize)
    {
        // Fractions are cut off and each side is at least one pixel, so a popup size of zero still
        // yields a valid texture size.
        var width = Math.Max(1, (int)pixelSize.X);
        var height = Math.Max(1, (int)pixelSize.Y);
        DebugDev.Log($"Catch field texture {width} x {height}");
        // The camera releases a texture it made before when it makes the next.
        _captureTexture = _miniGameCamera!.CreateTargetTexture(width, height);
    }

    /// <summary>
    /// Call once per field: a second call would subscribe again and count each catch twice. Null
    /// settings, or settings without a catch section, fall back to the defaults of
    /// CatchGameSettings.
    /// </summary>
    public void Init(CatchMinigameUIController minigameUIController, GameSetting? miniGameSettings)
    {
        ArgumentNullException.ThrowIfNull(minigameUIController);
        var catchSettings = miniGameSettings?.catchGameSettings ?? new CatchGameSettings();
        if (miniGameSettings is not null)
        {
            MiniGame.ApplyImages(_spritesToChange, miniGameSettings.images, static (c, s) => c.AssignImage(s), static c => c.getImageIdentifier());
            foreach (var image in miniGameSettings.images)
            {
                // Runs before SetImportantInfo, which passes the chosen sprite to the spawner. If
                // several entries match the slot, the last one with a loaded sprite wins; with
                // none, the earlier sprite stays.
                if (image.imagePlacement == _catchableIconIdentifierString && DownloadImages.GetSpriteByName(image.spriteName) is { } sprite)
                    catchableObjectSprite = sprite;
            }
        }
        _miniGameUIController = minigameUIController;
        if (_captureTexture is not null)
            minigameUIController.AssignRenderTexture(_captureTexture.Texture);
        _catcherMovement!.coinGrabbed += OnCoinGrabbed;
        _catcherMovement.showCatch += minigameUIController.ShowCatch;
        _coinSpawner!.SetImportantInfo(this, catchSettings.spawnInterval, catchSettings.numberToSpawn, catchSettings.xAxisMargin, catchableObjectSprite);
        _catcherMovement.Init(catchSettings.value, catchSettings.catcherSensitivity, catchSettings.xAxisMargin,
            catchSettings.catcherHasBackSprite, catchSettings.catcherHasGlow, catchSettings.catcherHasBurst);
    }

    private void OnCoinGrabbed() => _score++;

    public void StartSpawning() => _coinSpawner?.StartSpawning();

    /// <summary>The pointer's place across the field, 0 at the left edge and 1 at the right; null when nothing is pressed.</summary>
    public void PointAt(float? across)
    {
        if (_catcherMovement is null || _miniGameCamera is null)
            return;
        // Out-of-range places stop at the view's edge: 1.3 is treated as 1, and 0.5 is the middle.
        // Null clears the target instead of steering to the left edge.
        _catcherMovement.targetX = across is { } t
            ? _miniGameCamera.ViewportToWorldPoint(new Vector3(Math.Clamp(t, 0f, 1f), 0f, 0f)).X
            : null;
    }

    public void GameFinished()
    {
        if (finished)
            return;
        // Set before the popup is told, so a repeated call cannot finish the game or start the
        // reward screen twice.
        finished = true;
        _catcherMovement?.StopMovement();
        _miniGameUIController?.FinishGame(_score);
    }

    protected override void OnDestroy()
    {
        // Undoes the subscriptions made in Init; showCatch was only attached if a popup had been
        // assigned.
        if (_catcherMovement is not null)
        {
            _catcherMovement.coinGrabbed -= OnCoinGrabbed;
            if (_miniGameUIController is not null)
                _catcherMovement.showCatch -= _miniGameUIController.ShowCatch;
        }
    }
}
