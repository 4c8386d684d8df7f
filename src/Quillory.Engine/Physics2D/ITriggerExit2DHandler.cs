namespace Quillory.Engine.Physics2D;

/// <summary>A component told when such an overlap ends, including when either collider is disabled or destroyed.</summary>
public interface ITriggerExit2DHandler
{
    void OnTriggerExit2D(Collider2D other);
}
