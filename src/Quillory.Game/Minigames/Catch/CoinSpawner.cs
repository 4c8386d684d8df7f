/*
 * Runs the coin supply of one catching round. SetImportantInfo must come first, since without it
 * the quota is 0; StartSpawning then starts the one coroutine that creates coins as children of
 * this object. Each coin receives this spawner through CoinScript.Init and reports back through
 * decrementObjectsInScene when it is caught or falls out. Once the quota is spawned and the
 * in-scene count is back at zero, the coroutine calls GameFinished.
 */
using System.Collections;
using System.Numerics;
using Quillory.Engine;
using Quillory.Engine.Physics2D;
using Quillory.Engine.Rendering;

namespace Orlix.Minigames;

/// <summary>Drops the configured number of coins at random places along the field's top, one per interval, and tells the field when none is left.</summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Security", "CA5394:Do not use insecure randomness", Justification = "Where a coin drops is play only; the server bounds what a game can pay.")]
public sealed class CoinSpawner : Component
{
    public Camera2D? _renderTextCamera;
    public float _xAxisMargin;
    public float _leftClamp;
    public float _rightClamp;
    public CatchMinigameController? _gameController;
    public float _spawnInterval;
    public int _numberToSpawn;
    public int _numberSpawned;
    /// <summary>
    /// Rises in SpawnCoin and drops once per coin, because CoinScript guards its removal with a
    /// flag; a double decrement would end the round early.
    /// </summary>
    public int _numberInScene;
    public Sprite? _catchableObjectSprite;

    /// <summary>Where coins appear (field units, y down) and below which a coin has fallen out.</summary>
    public float spawnLine = -5.6f;
    public float fallLine = 6f;

    /// <summary>The coin's diameter in field units.</summary>
    public float coinSize = 0.9f;

    public Random random = Random.Shared;

    private bool _spawning;
    private bool _finished;

    public void SetImportantInfo(CatchMinigameController gameController, float spawnInterval, int numberToSpawn, float xMargin, Sprite? catchableObjectSprite)
    {
        _gameController = gameController;
        _spawnInterval = float.IsFinite(spawnInterval) ? Math.Max(0f, spawnInterval) : 0f;
        _numberToSpawn = Math.Max(0, numberToSpawn);
        _xAxisMargin = xMargin;
        _catchableObjectSprite = catchableObjectSprite;
        (_leftClamp, _rightClamp) = CatchMinigameController.FieldEdges(_renderTextCamera, xMargin);
    }

    public void StartSpawning()
    {
        // The flag is not cleared after the round, so one spawner plays one round.
        if (_spawning)
            return;
        _spawning = true;
        StartCoroutine(Spawn());
    }

    private IEnumerator Spawn()
    {
        while (_numberSpawned < _numberToSpawn)
        {
            SpawnCoin();
            // At interval 0 nothing yields here and the whole quota drops in one frame. Otherwise
            // the pause also follows the last coin: 3 coins at 0.5 s take 1.5 s.
            if (_spawnInterval > 0f)
                yield return new WaitForSeconds(_spawnInterval);
        }
        while (_numberInScene > 0)
            yield return null;
        _finished = true;
        _gameController?.GameFinished();
    }

    public bool isFinished => _finished;

    private void SpawnCoin()
    {
        var coin = new GameObject("Coin", gameObject);
        // NextDouble is at least 0 and below 1: with clamps of -4 and 4, a draw of 0.75 gives x =
        // 2.
        var x = _leftClamp + (float)random.NextDouble() * (_rightClamp - _leftClamp);
        coin.transform.localPosition = new Vector3(x, spawnLine, 0f);
        if (_catchableObjectSprite is { } sprite)
        {
            coin.AddComponent<SpriteRenderer>(r =>
            {
                r.sprite = sprite;
                r.pixelsPerUnit = sprite.rect.height / coinSize;
                r.sortingOrder = 1;
            });
        }
        coin.AddComponent<Rigidbody2D>(b => b.gravityScale = 0.6f);
        coin.AddComponent<CircleCollider2D>(c => c.radius = coinSize / 2f);
        coin.AddComponent<CoinScript>().Init(this);
        _numberSpawned++;
        _numberInScene++;
    }

    public void decrementObjectsInScene() => _numberInScene--;
}
