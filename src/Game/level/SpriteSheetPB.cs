using System.Xml.Serialization;
using Blockwalk.Engine;

namespace Blockwalk.Game.Level;

/// <summary>One world's set of ten ground tiles: its name and the image names of slots 0 to 9.</summary>
public class SpriteSheetPB
{
    public const int SlotCount = 10;

    public string? name;
    public string?[] mySpriteSaved = new string?[SlotCount];

    /// <summary>The loaded images, slot by slot; an empty slot is an image that was not found.</summary>
    [XmlIgnore] public Sprite?[] mySprite = new Sprite?[SlotCount];

    /// <summary>A fresh sheet for the editing tool: ten empty slots and ten empty names.</summary>
    public void Init()
    {
        mySprite = new Sprite?[SlotCount];
        mySpriteSaved = new string?[SlotCount];
    }
}
