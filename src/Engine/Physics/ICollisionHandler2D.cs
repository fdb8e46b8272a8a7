namespace Blockwalk.Engine;

/// <summary>
/// Implemented by components that want to hear about solid contacts of the colliders on their
/// object (or of the colliders attached to the body on their object). Calls come after each
/// physics step, also while the component is disabled, as long as its object is active.
/// </summary>
public interface ICollisionHandler2D
{
    void OnCollisionEnter2D(Collision2D collision) { }
    void OnCollisionStay2D(Collision2D collision) { }
    void OnCollisionExit2D(Collision2D collision) { }
}
