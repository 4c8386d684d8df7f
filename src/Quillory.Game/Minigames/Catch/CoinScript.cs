using Quillory.Engine;
using Quillory.Engine.Physics2D;

namespace Orlix.Minigames;

/// <summary>One falling coin; it leaves the field once, caught or fallen, whichever comes first.</summary>
public sealed class CoinScript : Component
{
    public CoinSpawner? _spawner;

    public bool removed { get; private set; }

    public void Init(CoinSpawner spawner) => _spawner = spawner;

    protected override void Update()
    {
        if (_spawner is not null && transform.localPosition.Y > _spawner.fallLine)
            removeCoin();
    }

    public void removeCoin()
    {
        if (removed)
            return;
        removed = true;
        // Out of the physics world at once: the field may step again before the end of the frame.
        if (GetComponent<Collider2D>() is { } collider)
            collider.enabled = false;
        _spawner?.decrementObjectsInScene();
        Destroy(gameObject);
    }
}
