using System.Numerics;

namespace Quillory.ContentGen.Art;

/// <summary>Maps a motif's design space (about -50..50 on each axis, y down) onto pixels.</summary>
internal readonly record struct Placement(Vector2 Centre, float Size)
{
    private float Unit => Size / 100f;

    public Vector2 P(float x, float y) => Centre + new Vector2(x, y) * Unit;

    public float S(float length) => length * Unit;
}
