/*
 * Builds a headless host with one loaded scene and a canvas, on which UI tests place images at
 * fixed rectangles and then send pointer input through Host.
 */
using System.Numerics;
using Quillory.Engine;
using Quillory.Engine.Hosting;
using Quillory.Engine.UI;

namespace Quillory.Engine.Tests.UI;

/// <summary>A loaded scene with one canvas, and helpers to put fixed rectangles on it.</summary>
public sealed class UiFixture
{
    public readonly HeadlessHost Host = new();
    public GameObject Canvas = null!;

    public UiFixture() => Host.LoadScene("UI", scene =>
    {
        Canvas = scene.CreateGameObject("Canvas");
        Canvas.AddComponent<Canvas>();
    });

    /// <summary>An image covering x..x+w, y..y+h in canvas units.</summary>
    public static GameObject Box(GameObject parent, string name, float x, float y, float w, float h, bool raycastTarget = true)
    {
        var box = new GameObject(name, parent);
        // The centre is passed, not the corner: x 100 with width 200 gives 200. Positions count
        // from the parent, so a child at 0 in a box at x 100 starts at world x 100.
        box.AddComponent<RectTransform>().Place(Vector2.Zero, new Vector2(w, h), new Vector2(x + w / 2, y + h / 2));
        box.AddComponent<Image>(i => i.raycastTarget = raycastTarget);
        return box;
    }

    public GameObject Box(string name, float x, float y, float w, float h, bool raycastTarget = true) => Box(Canvas, name, x, y, w, h, raycastTarget);

    public string? HitAt(float x, float y) => Host.World.EventSystem.RaycastTopmost(new Vector2(x, y))?.name;
}
