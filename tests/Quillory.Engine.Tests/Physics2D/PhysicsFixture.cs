/*
 * Builds small physics scenes for the tests: bodies carry a tag, and the tags become the names in
 * the event log. Watch subscribes a shape as soon as it is made, ahead of handlers a test adds to
 * it later.
 */
using System.Numerics;
using Quillory.Engine.Physics2D;

namespace Quillory.Engine.Tests.Physics2D;

/// <summary>A world whose callback errors are collected, and a log of every trigger callback as "receiver+other" or "receiver-other".</summary>
internal sealed class PhysicsFixture
{
    public PhysicsFixture(PhysicsSettings2D? settings = null)
    {
        World = new PhysicsWorld2D(Errors.Add, settings);
    }

    public PhysicsWorld2D World { get; }

    public List<Exception> Errors { get; } = [];

    public List<string> Events { get; } = [];

    public Shape2D Coin(string name, Vector2 position, float radius = 0.25f)
    {
        var body = World.CreateBody(BodyType.Dynamic, position);
        body.Tag = name;
        return Watch(body.AddCircle(radius));
    }

    public Shape2D Catcher(Vector2 position, Vector2 size)
    {
        var body = World.CreateBody(BodyType.Static, position);
        body.Tag = "catcher";
        return Watch(body.AddBox(size, isTrigger: true));
    }

    public Shape2D Floor(float top)
    {
        // The box is 1 high, so its centre sits half a unit below the wanted surface: top 0 gives
        // a centre at -0.5.
        var body = World.CreateBody(BodyType.Static, new Vector2(0f, top - 0.5f));
        body.Tag = "floor";
        return body.AddBox(new Vector2(100f, 1f));
    }

    public Shape2D Watch(Shape2D collider)
    {
        collider.TriggerEntered += other => Events.Add($"{collider.Body.Tag}+{other.Body.Tag}");
        collider.TriggerExited += other => Events.Add($"{collider.Body.Tag}-{other.Body.Tag}");
        return collider;
    }

    public void Run(float seconds, float frame = 1f / 60f)
    {
        // Rounding matters because the float quotient can land just under a whole number, where a
        // bare cast would lose a frame; 1 s at 1/60 gives 60 calls.
        var frames = (int)MathF.Round(seconds / frame);
        for (var i = 0; i < frames; i++)
            World.Step(frame);
    }
}
