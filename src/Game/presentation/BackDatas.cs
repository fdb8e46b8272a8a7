using Blockwalk.Engine;

namespace Blockwalk.Game.Presentation;

/// <summary>One action of the back key: the message <see cref="methode"/> sent to <see cref="ob"/>.</summary>
[Serializable]
public class BackDatas
{
    public GameObject? ob;
    public string? methode;
}
