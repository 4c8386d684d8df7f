/*
 * Pins down the arithmetic that turns anchors, pivot, offsets and scale into a world rectangle,
 * and what a RectTransform does when it joins an object. Tests set properties and read worldRect
 * straight away, with no Step in between, so the values must be up to date on reading. The y axis
 * points down, and a canvas is 540 × 960.
 */
using System.Numerics;
using Quillory.Engine;
using Quillory.Engine.UI;

namespace Quillory.Engine.Tests.UI;

public class RectTransformTests
{
    // Parent: 200 × 100 with its top-left corner at (100, 50).
    [Theory]
    [InlineData("centred fixed size", 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 40f, 20f, 180f, 90f, 40f, 20f)]
    [InlineData("top-left anchor and pivot", 0f, 0f, 0f, 0f, 0f, 0f, 10f, 5f, 40f, 20f, 110f, 55f, 40f, 20f)]
    [InlineData("bottom-right anchor, centred pivot", 1f, 1f, 1f, 1f, 0.5f, 0.5f, -20f, -10f, 40f, 20f, 260f, 130f, 40f, 20f)]
    [InlineData("full stretch", 0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, 0f, 0f, 100f, 50f, 200f, 100f)]
    [InlineData("stretch inset by 10 on every side", 0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, -20f, -20f, 110f, 60f, 180f, 80f)]
    [InlineData("stretch shifted right by 5", 0f, 0f, 1f, 1f, 0.5f, 0.5f, 5f, 0f, -20f, -20f, 115f, 60f, 180f, 80f)]
    [InlineData("horizontal stretch along the top", 0f, 0f, 1f, 0f, 0.5f, 0f, 0f, 0f, 0f, 30f, 100f, 50f, 200f, 30f)]
    [InlineData("stretch with a corner pivot uses the pivot for the offset", 0f, 0f, 1f, 1f, 0f, 0f, 0f, 0f, -20f, -20f, 100f, 50f, 180f, 80f)]
    public void World_rect_follows_anchors_pivot_and_offsets(
        string description,
        float minX, float minY, float maxX, float maxY, float pivotX, float pivotY,
        float posX, float posY, float sizeX, float sizeY,
        float expectedX, float expectedY, float expectedW, float expectedH)
    {
        var ui = new UiFixture();
        var parent = UiFixture.Box(ui.Canvas, "Parent", 100, 50, 200, 100);
        var child = new GameObject("Child", parent).AddComponent<RectTransform>();
        // Size is the anchors' span of the parent plus sizeDelta; the pivot sits at its own
        // fraction of the anchored area plus anchoredPosition. For "stretch shifted right by 5"
        // the width is 200 − 20 = 180, the pivot is at 100 + 100 + 5 = 205, and the left edge is
        // at 205 − 90 = 115. With a corner pivot the same −20 is taken off the right and bottom
        // only.
        child.anchorMin = new(minX, minY);
        child.anchorMax = new(maxX, maxY);
        child.pivot = new(pivotX, pivotY);
        child.anchoredPosition = new(posX, posY);
        child.sizeDelta = new(sizeX, sizeY);
        Assert.True(new Rect(expectedX, expectedY, expectedW, expectedH) == child.worldRect, $"{description}: {child.worldRect}");
    }

    [Fact]
    public void Scale_of_a_parent_scales_its_children_about_its_pivot()
    {
        var ui = new UiFixture();
        var parent = UiFixture.Box(ui.Canvas, "Parent", 100, 50, 200, 100);
        // The parent's centre (200, 100) stays put while 200 × 100 becomes 400 × 200, so its
        // corner moves to (0, 0). The child's 50 × 50 in that corner doubles with it.
        parent.transform.localScale = new Vector3(2, 2, 1);
        var child = UiFixture.Box(parent, "Child", 0, 0, 50, 50).transform as RectTransform;
        Assert.Equal(new Rect(0, 0, 400, 200), ((RectTransform)parent.transform).worldRect);
        Assert.Equal(new Rect(0, 0, 100, 100), child!.worldRect);
    }

    [Fact]
    public void The_canvas_is_the_whole_reference_resolution_wherever_it_sits()
    {
        var ui = new UiFixture();
        var holder = ui.Host.ActiveScene.CreateGameObject("Holder");
        // An offset parent would shift an ordinary child by 300; a canvas must ignore it.
        holder.transform.localPosition = new Vector3(300, 300, 0);
        var nested = new GameObject("Overlay", holder);
        nested.AddComponent<Canvas>();
        Assert.Equal(new Rect(0, 0, 540, 960), ((RectTransform)nested.transform).worldRect);
        Assert.Equal(new Rect(0, 0, 540, 960), ((RectTransform)ui.Canvas.transform).worldRect);
    }

    [Fact]
    public void Offsets_move_one_edge_and_keep_the_other()
    {
        // Has no parent, yet the expected rectangle is measured against the full 540 × 960.
        var rt = new GameObject("R").AddComponent<RectTransform>();
        rt.Stretch(10, 20, 30, 40);
        Assert.Equal(new Vector2(10, 20), rt.offsetMin);
        Assert.Equal(new Vector2(-30, -40), rt.offsetMax);
        // Moving the near edges to 0 must leave the far ones at 540 − 30 = 510 and 960 − 40 = 920,
        // so the size grows with the change.
        rt.offsetMin = new Vector2(0, 0);
        Assert.Equal(new Vector2(-30, -40), rt.offsetMax);
        Assert.Equal(new Rect(0, 0, 510, 920), rt.worldRect);
    }

    [Fact]
    public void Setting_a_world_position_moves_the_pivot_there()
    {
        var ui = new UiFixture();
        var parent = UiFixture.Box(ui.Canvas, "Parent", 100, 50, 200, 100);
        var child = UiFixture.Box(parent, "Child", 0, 0, 20, 20).transform;
        // The pivot is the centre of the 20 × 20 box, so its corner lands 10 to the left and 10
        // above: (240, 65).
        child.position = new Vector3(250, 75, 0);
        Assert.Equal(new Rect(240, 65, 20, 20), ((RectTransform)child).worldRect);
        Assert.Equal(new Vector3(250, 75, 0), child.position);
    }

    [Fact]
    public void A_rect_transform_added_later_replaces_the_plain_one_and_keeps_its_values()
    {
        var go = new GameObject("G");
        // Set on the plain transform first, so the later check shows that the value is carried
        // over to its replacement.
        go.transform.localScale = new Vector3(3, 3, 1);
        var rt = go.AddComponent<RectTransform>();
        Assert.Same(rt, go.transform);
        Assert.Equal(new Vector3(3, 3, 1), rt.localScale);
        // A RectTransform counts as a Transform too, so a single result means the plain one is
        // gone.
        Assert.Single(go.GetComponents<Transform>());
        var image = new GameObject("I").AddComponent<Image>();
        Assert.IsType<RectTransform>(image.transform);
    }
}
