namespace Blockwalk.Game.Promotion;

/// <summary>A store the game may be built for: its name as the promotion service knows it, and whether it is in use.</summary>
public class StoreAdd
{
    public string platform = "";
    public bool use;

    public StoreAdd() { }

    public StoreAdd(string platform) => this.platform = platform;
}
