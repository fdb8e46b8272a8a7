using System.Numerics;

namespace Blockwalk.Engine;

/// <summary>
/// A pressable piece: a press that is released over it runs <see cref="OnClick"/> (when interactable).
/// Its state (normal, highlighted under the mouse, pressed, disabled) shows through
/// <see cref="Transition"/>: tinting the target graphic, swapping its sprite, or firing animation triggers.
/// </summary>
public sealed class UIButton : Component, IUIPointerTarget
{
    private UISelectionState lastShown = (UISelectionState)(-1);
    [NonCloned] private bool pressed;

    public UIEvent OnClick { get; set; } = new();

    /// <summary>Runs when a finger goes down on the button (interactable or not matters as for a click).</summary>
    public UIEvent OnPress { get; set; } = new();

    /// <summary>Runs when the finger that pressed the button lifts, over it or not.</summary>
    public UIEvent OnRelease { get; set; } = new();
    public bool Interactable { get; set; } = true;
    public UITransition Transition { get; set; } = UITransition.ColorTint;

    /// <summary>The graphic that shows the state; by default the object's image or first graphic.</summary>
    public UIGraphic? TargetGraphic { get; set; }

    public Color NormalColor { get; set; } = Color.White;
    public Color HighlightedColor { get; set; } = new(0.96f, 0.96f, 0.96f, 1);
    public Color PressedColor { get; set; } = new(0.78f, 0.78f, 0.78f, 1);
    public Color DisabledColor { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    public Sprite? HighlightedSprite { get; set; }
    public Sprite? PressedSprite { get; set; }
    public Sprite? DisabledSprite { get; set; }

    public string NormalTrigger { get; set; } = "Normal";
    public string HighlightedTrigger { get; set; } = "Highlighted";
    public string PressedTrigger { get; set; } = "Pressed";
    public string DisabledTrigger { get; set; } = "Disabled";

    public bool IsPressed => pressed;

    public UISelectionState State
    {
        get
        {
            if (!Interactable) return UISelectionState.Disabled;
            if (pressed) return UISelectionState.Pressed;
            var hover = UIEventSystem.Current.PointerPosition;
            if (hover is Vector2 h && ReferenceEquals(UIEventSystem.Current.TopTargetAt(h), this)) return UISelectionState.Highlighted;
            return UISelectionState.Normal;
        }
    }

    bool IUIPointerTarget.AcceptsPointer => IsLive && Interactable;

    void IUIPointerTarget.PointerDown(Vector2 screen)
    {
        pressed = true;
        OnPress.Invoke();
    }

    void IUIPointerTarget.PointerDrag(Vector2 screen) { }

    void IUIPointerTarget.PointerUp(Vector2 screen, bool over)
    {
        bool wasPressed = pressed;
        pressed = false;
        if (wasPressed) OnRelease.Invoke();
        if (wasPressed && over && Interactable && IsLive) Click();
    }

    /// <summary>Runs the click actions as a tap would.</summary>
    public void Click() => OnClick.Invoke();

    protected override void OnDisable()
    {
        pressed = false;
        lastShown = (UISelectionState)(-1);
    }

    protected override void LateUpdate() => ShowState(State);

    private void ShowState(UISelectionState state)
    {
        var graphic = TargetGraphic ?? GetComponent<UIImage>() ?? (UIGraphic?)GetComponent<UIGraphic>();
        switch (Transition)
        {
            case UITransition.ColorTint:
                if (graphic is not null)
                    graphic.Tint = state switch
                    {
                        UISelectionState.Highlighted => HighlightedColor,
                        UISelectionState.Pressed => PressedColor,
                        UISelectionState.Disabled => DisabledColor,
                        _ => NormalColor,
                    };
                break;
            case UITransition.SpriteSwap:
                if (graphic is UIImage image)
                    image.OverrideSprite = state switch
                    {
                        UISelectionState.Highlighted => HighlightedSprite,
                        UISelectionState.Pressed => PressedSprite,
                        UISelectionState.Disabled => DisabledSprite,
                        _ => null,
                    };
                break;
            case UITransition.Animation:
                if (state != lastShown)
                {
                    var target = GetComponent<IAnimationTriggerTarget>();
                    target?.SetTrigger(state switch
                    {
                        UISelectionState.Highlighted => HighlightedTrigger,
                        UISelectionState.Pressed => PressedTrigger,
                        UISelectionState.Disabled => DisabledTrigger,
                        _ => NormalTrigger,
                    });
                }
                break;
        }
        lastShown = state;
    }
}
