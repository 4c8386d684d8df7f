/*
 * Checks the overlap and penetration geometry directly, without stepping: the world is there just
 * to own the bodies. Create turns a short text into a shape on a static body, and the results
 * follow from body position, offset and size.
 */
using System.Numerics;
using Quillory.Engine.Physics2D;

namespace Quillory.Engine.Tests.Physics2D;

public class ShapeOverlapTests
{
    // Shapes are "box x y width height" or "circle x y radius".
    [Theory]
    [InlineData("box 0 0 2 2", "box 1.5 0 2 2", true)]
    [InlineData("box 0 0 2 2", "box 2 0 2 2", false)]
    [InlineData("box 0 0 4 4", "box 0.5 0.5 1 1", true)]
    [InlineData("box 0 0 2 2", "box 0 2.5 2 2", false)]
    [InlineData("circle 0 0 1", "circle 1.5 0 1", true)]
    [InlineData("circle 0 0 1", "circle 2 0 1", false)]
    [InlineData("circle 0 0 1", "circle 0 0 0.5", true)]
    [InlineData("circle 0 0 1", "box 1.5 0 2 2", true)]
    [InlineData("circle 2 0 1", "box 0 0 2 2", false)]
    [InlineData("circle 1.8 1.8 1", "box 0 0 2 2", false)]
    [InlineData("circle 1.6 1.6 1", "box 0 0 2 2", true)]
    [InlineData("circle 0.5 0.5 0.1", "box 0 0 4 4", true)]
    [InlineData("box 0 0 0 0", "box 0 0 2 2", false)]
    public void Shapes_overlap_only_when_their_insides_meet(string first, string second, bool expected)
    {
        // Touching edges do not count, so two boxes of width 2 placed 2 apart give false. Near a
        // corner the true distance decides: from (1.8, 1.8) to the corner (1, 1) is about 1.13,
        // beyond radius 1, while from (1.6, 1.6) it is about 0.85. A box of size zero has no
        // inside to meet.
        var world = new PhysicsWorld2D(_ => { });

        var a = Create(world, first);
        var b = Create(world, second);

        Assert.Equal(expected, ShapeOverlap2D.Overlaps(a, b));
        Assert.Equal(expected, ShapeOverlap2D.Overlaps(b, a));
    }

    [Fact]
    public void A_collider_offset_moves_the_shape_away_from_its_body()
    {
        var world = new PhysicsWorld2D(_ => { });
        var box = world.CreateBody(BodyType.Static, Vector2.Zero).AddBox(new Vector2(2f, 2f), offset: new Vector2(5f, 0f));
        var circle = world.CreateBody(BodyType.Static, new Vector2(5f, 1.5f)).AddCircle(1f);

        Assert.True(ShapeOverlap2D.Overlaps(box, circle));
        // The offset box spans x 4 to 6 and reaches the circle; at offset zero it spans -1 to 1.
        // The change must count at once, since no step runs in between.
        box.Offset = Vector2.Zero;
        Assert.False(ShapeOverlap2D.Overlaps(box, circle));
    }

    [Theory]
    [InlineData("box 0 1.2 1 1", 0f, 1f, 0.3f)]
    [InlineData("circle 0 1.4 0.5", 0f, 1f, 0.1f)]
    [InlineData("circle 0 0.8 0.5", 0f, 1f, 0.7f)]
    [InlineData("circle 1.2 0 0.5", 1f, 0f, 0.3f)]
    [InlineData("box -1.2 0 1 1", -1f, 0f, 0.3f)]
    public void Penetration_points_out_of_the_obstacle_by_the_overlap(string mover, float normalX, float normalY, float depth)
    {
        var world = new PhysicsWorld2D(_ => { });
        var obstacle = Create(world, "box 0 0 2 2");

        // The normal points from the obstacle towards the mover. A box of height 1 at y = 1.2 has
        // its bottom at 0.7, which is 0.3 below the obstacle's top at 1. A circle centred inside
        // at 0.8 needs 0.2 to reach the top plus its radius, 0.7 in all.
        Assert.True(ShapeOverlap2D.TryGetPenetration(Create(world, mover), obstacle, out var normal, out var actualDepth));

        Assert.Equal(new Vector2(normalX, normalY), normal);
        Assert.Equal(depth, actualDepth, 4);
    }

    private static Shape2D Create(PhysicsWorld2D world, string shape)
    {
        var parts = shape.Split(' ');
        // The invariant culture keeps "1.5" readable on machines whose decimal sign is a comma.
        var numbers = parts.Skip(1).Select(p => float.Parse(p, System.Globalization.CultureInfo.InvariantCulture)).ToArray();
        var body = world.CreateBody(BodyType.Static, new Vector2(numbers[0], numbers[1]));
        return parts[0] == "box"
            ? body.AddBox(new Vector2(numbers[2], numbers[3]))
            : body.AddCircle(numbers[2]);
    }
}
