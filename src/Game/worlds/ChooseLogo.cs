using Blockwalk.Engine;

namespace Blockwalk.Game.Worlds;

/// <summary>A choice button that greys itself out or comes back.</summary>
public class ChooseLogo : Component
{
    public static readonly Color Grey = new(0.5f, 0.5f, 0.5f, 1);

    public bool isTaken;

    public void HideButton()
    {
        if (GetComponent<UIImage>() is { } image) image.Color = Grey;
        isTaken = false;
    }

    public void RestoreButton()
    {
        if (GetComponent<UIImage>() is { } image) image.Color = Color.White;
        isTaken = true;
    }
}
