using Blockwalk.Engine;

namespace Blockwalk.Game.Presentation;

/// <summary>A pop-up list in the immediate-mode interface: a button that opens a list of entries to pick from.</summary>
public static class Popup
{
    /// <summary>The identity hint of every pop-up list, made once.</summary>
    public static readonly int popupListHash = ImmediateGui.StableHash("PopupList");

    /// <summary>The list with the interface's standard "button" and "box" styles.</summary>
    public static bool List(ImmediateGui gui, Rect position, ref bool showList, ref int listEntry, string buttonContent,
                            string[] listContent, GuiStyle listStyle) =>
        List(gui, position, ref showList, ref listEntry, buttonContent, listContent, GuiStyle.Standard("button"), GuiStyle.Standard("box"), listStyle);

    /// <summary>
    /// A press on the button opens the list; a release while it is open answers true. The open list lies over
    /// the button, one entry high per entry, and the entry picked becomes <paramref name="listEntry"/>; it
    /// stays open after a pick.
    /// </summary>
    public static bool List(ImmediateGui gui, Rect position, ref bool showList, ref int listEntry, string buttonContent,
                            string[] listContent, GuiStyle buttonStyle, GuiStyle boxStyle, GuiStyle listStyle)
    {
        int controlID = gui.GetControlID(popupListHash);
        bool done = false;
        switch (gui.Current.Type)
        {
            case GuiEventType.MouseDown when ImmediateGui.Inside(position, gui.Current.MousePosition):
                gui.HotControl = controlID;
                showList = true;
                break;
            case GuiEventType.MouseUp when showList:
                done = true;
                break;
        }
        gui.DrawStyle(position, buttonContent, buttonStyle, gui.IsHovered(position));
        if (showList && listContent.Length > 0)
        {
            float entryHeight = listStyle.CalcHeight(listContent[0], 1.0f);
            var listRect = new Rect(position.x, position.y, position.width, entryHeight * listContent.Length);
            gui.Box(listRect, "", boxStyle);
            listEntry = gui.SelectionGrid(listRect, listEntry, listContent, 1, listStyle);
        }
        return done;
    }
}
