namespace Quillory.Engine.Physics2D;

/// <summary>A component told when another collider starts to overlap a trigger collider on its object (or its object's collider enters a trigger).</summary>
public interface ITriggerEnter2DHandler
{
    void OnTriggerEnter2D(Collider2D other);
}
