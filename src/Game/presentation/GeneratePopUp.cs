using Blockwalk.Engine;

namespace Blockwalk.Game.Presentation;

/// <summary>
/// A developer's try-out of the pop-up list: a "Click me!" button opening five entries, and once the list
/// has answered, which entry is picked. It draws through the immediate-mode interface on its own object.
/// </summary>
public class GeneratePopUp : Component
{
    public bool showList;
    public int listEntry;
    public string[] list = Array.Empty<string>();
    public GuiStyle listStyle = new();
    public bool picked;

    [NonCloned] private ImmediateGui? gui;

    protected override void Start()
    {
        list = new[] { "Foo", "Bar", "Thing1", "Thing2", "Thing3" };
        var hover = new Texture2D(2, 2) { Name = "PopupHover" };
        hover.Fill(Color.White);
        hover.Apply();
        listStyle = new GuiStyle { TextColor = Color.White, HoverBackground = hover };
        listStyle.Pad(4);
        gui = GetComponent<ImmediateGui>();
        if (gui is not null) gui.OnGUI += OnGUI;
    }

    protected override void OnDestroy()
    {
        if (gui is not null) gui.OnGUI -= OnGUI;
    }

    private void OnGUI(ImmediateGui g)
    {
        if (Popup.List(g, new Rect(50, 100, 100, 20), ref showList, ref listEntry, "Click me!", list, listStyle))
            picked = true;
        if (picked && (uint)listEntry < (uint)list.Length)
            g.Label(new Rect(50, 70, 400, 20), "You picked " + list[listEntry] + "!");
    }
}
