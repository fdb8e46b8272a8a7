namespace Blockwalk.Engine;

/// <summary>
/// Implemented by components that want to hear when a trigger collider overlaps another collider
/// (one of the two is a trigger). Same delivery rules as <see cref="ICollisionHandler2D"/>.
/// </summary>
public interface ITriggerHandler2D
{
    void OnTriggerEnter2D(Collider2D other) { }
    void OnTriggerStay2D(Collider2D other) { }
    void OnTriggerExit2D(Collider2D other) { }
}
