using Blockwalk.Engine;

namespace Blockwalk.Game.Worlds;

/// <summary>A click that lands on any collider hides the children of <see cref="nextLevel"/>.</summary>
public class UnlockLevel : Component
{
    public GameObject? nextLevel;

    public void OnClick()
    {
        if (Camera.Main is not { } camera || Engine.Input.TouchCount == 0 || nextLevel is null) return;
        var point = camera.ScreenToWorldPoint(Engine.Input.GetTouch(0).Position);
        var hit = Physics2D.Raycast(new System.Numerics.Vector2(point.X, point.Y), System.Numerics.Vector2.Zero, 0f);
        if (hit.Collider is null) return;
        foreach (var child in nextLevel.Transform.Children) child.GameObject.SetActive(false);
    }
}
