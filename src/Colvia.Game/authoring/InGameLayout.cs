using System.Numerics;
using Colvia.Engine;
using Colvia.Engine.UI;
using Colvia.UserInterface;

namespace Colvia.Authoring;

/// <summary>
/// Where the painting screen's tools and panels go in a window of any shape. At 1280 by 800 units they sit
/// where they were drawn; a lower window puts the tools in two columns so they stay clear of the settings and
/// done buttons in the corners, and a narrower one wraps the swatches and stamps into more rows, always
/// between the reset button and the tools. Buttons keep their size: the canvas never scales them down.
/// </summary>
internal static class InGameLayout
{
    /// <summary>Height kept free at the top and bottom of the tool bar for the corner buttons (settings, done).</summary>
    public const float CornerRoom = 154;

    /// <summary>Two columns of tools start just below the settings button, leaving the bottom for the panels.</summary>
    public const float TopRoom = 140;

    /// <summary>Room kept at the left for the reset button and at the right for the tools and done.</summary>
    public const float LeftRoom = 147;
    public const float RightRoom = 160;

    /// <summary>The bottom panels' width at 1280 by 800; narrower windows take what lies between the corner buttons.</summary>
    public const float PanelWidth = 980;

    /// <summary>The least a panel's buttons shrink to in the smallest windows.</summary>
    private const float SmallestPanelScale = 0.6f;

    private const float ToolPitch = 100;
    // Wide enough that a raised (chosen) tool of the outer column stays clear of the inner one.
    private const float ColumnPitch = 130;
    private const float ToolGap = 4;

    /// <summary>One column of tools when they fit between the corners at a pitch leaving a gap, else two.</summary>
    public static int ToolColumns(float height, int tools) =>
        ToolSpacing(height, tools) >= InGameToolPanels.ToolDiameter + ToolGap ? 1 : 2;

    /// <summary>Width the tool bar takes at the right edge.</summary>
    public static float ToolBarWidth(float height, int tools) => ToolColumns(height, tools) == 1 ? 160 : 160 + ColumnPitch;

    private static float ToolSpacing(float height, int rows) =>
        rows <= 1 ? ToolPitch : MathF.Min(ToolPitch, (height - (2 * CornerRoom) - InGameToolPanels.ToolDiameter) / (rows - 1));

    /// <summary>How high above the screen's bottom edge the lowest tool ends.</summary>
    public static float ToolBarBottom(float height, int tools)
    {
        var columns = ToolColumns(height, tools);
        var rows = (tools + columns - 1) / columns;
        var spacing = MathF.Max(InGameToolPanels.ToolDiameter + ToolGap, ToolSpacing(height, rows));
        var extent = ((rows - 1) * spacing) + InGameToolPanels.ToolDiameter;
        return columns == 1 ? (height - extent) / 2 : height - TopRoom - extent;
    }

    /// <summary>Places the tool buttons (top to bottom) and their card in the bar for a screen <paramref name="height"/> units high.</summary>
    public static void ArrangeTools(RectTransform bar, RectTransform back, IReadOnlyList<ButtonHolder> tools, float height)
    {
        var columns = ToolColumns(height, tools.Count);
        var rows = (tools.Count + columns - 1) / columns;
        var spacing = MathF.Max(InGameToolPanels.ToolDiameter + ToolGap, ToolSpacing(height, rows));
        bar.SizeDelta = new Vector2(ToolBarWidth(height, tools.Count), MathF.Max(540, ((rows - 1) * spacing) + 140));
        back.SizeDelta = new Vector2(columns == 1 ? 170 : 170 + ColumnPitch, ((rows - 1) * spacing) + 110);
        var lift = columns == 1 ? 0 : (height / 2) - TopRoom - (InGameToolPanels.ToolDiameter / 2) - (((rows - 1) / 2f) * spacing);
        back.AnchoredPosition = new Vector2(back.AnchoredPosition.X, lift);
        for (var i = 0; i < tools.Count; i++)
        {
            // Two columns read in pairs, the second of each pair at the screen's edge.
            var column = columns == 1 ? 0 : i % 2;
            var row = columns == 1 ? i : i / 2;
            var x = columns == 1 ? 0 : (column == 1 || i == tools.Count - 1 ? ColumnPitch / 2 : -ColumnPitch / 2);
            var at = new Vector2(x, lift + ((((rows - 1) / 2f) - row) * spacing));
            var holder = tools[i];
            var moved = at - holder.defaultAnchoredPos;
            holder.defaultAnchoredPos = at;
            holder.highlightedAnchoredPos += moved;
            holder.rect.AnchoredPosition += moved;
        }
    }

    /// <summary>
    /// Wraps a bottom panel's buttons into as many rows as the width between the reset button and the tools
    /// needs, centred, and sizes the panel and its card to them. At 1280 by 800 units one or two rows as drawn.
    /// </summary>
    public static void ArrangeBottomPanel(RectTransform panel, RectTransform back, IReadOnlyList<RectTransform> items, Vector2 pitch, float diameter, float firstRowY, float baseHeight, Vector2 screen, int tools)
    {
        var drawnRows = Math.Max(1, (int)MathF.Round((baseHeight - 30) / pitch.Y));

        // Reaching under the tools to the done button where the panel stays lower than they are, else stopping beside them.
        var scale = 1f;
        var right = RightRoom;
        var (columns, height) = Fit(right);
        if (height + ToolGap > ToolBarBottom(screen.Y, tools))
        {
            right = ToolBarWidth(screen.Y, tools);
            (columns, height) = Fit(right);
        }

        // A window both narrow and low has no room for them all at their size: then they shrink until the panel fits below the top buttons.
        while (height > screen.Y - TopRoom - ToolGap && scale > SmallestPanelScale)
        {
            scale -= 0.05f;
            (columns, height) = Fit(right);
        }

        (int Columns, float Height) Fit(float right)
        {
            var half = MathF.Min((screen.X / 2) - LeftRoom, (screen.X / 2) - right);
            var fit = Math.Min(items.Count, Math.Max(1, (int)MathF.Floor(((2 * half) - (diameter * scale)) / (pitch.X * scale)) + 1));
            var rows = Math.Max(1, (items.Count + fit - 1) / fit);
            return (fit, baseHeight + (Math.Max(drawnRows, rows) * pitch.Y * scale) - (drawnRows * pitch.Y));
        }

        // The card spans what lies between reset and the tools (or done), so it never covers one of them.
        panel.SizeDelta = new Vector2(MathF.Min(PanelWidth, screen.X - (2 * (right - 5))), height);
        back.SizeDelta = new Vector2(panel.SizeDelta.X, height + 30);
        var rowCount = (items.Count + columns - 1) / columns;
        var middle = firstRowY - (((drawnRows - 1) / 2f) * pitch.Y);
        for (var i = 0; i < items.Count; i++)
        {
            var row = i / columns;
            var inRow = Math.Min(columns, items.Count - (row * columns));
            var column = i % columns;
            items[i].AnchoredPosition = new Vector2((column - ((inRow - 1) / 2f)) * pitch.X * scale, middle + ((((Math.Max(rowCount, drawnRows) - 1) / 2f) - row) * pitch.Y * scale));
            items[i].LocalScale = new Vector3(scale, scale, 1);
        }
    }

    /// <summary>The brush editor beside the tools and above the stamp panel (the two open together).</summary>
    public static void PlaceEditor(RectTransform editor, RectTransform stampPanel, Vector2 screen, int tools)
    {
        var lowest = (-screen.Y / 2) + stampPanel.SizeDelta.Y + 10 + (editor.SizeDelta.Y / 2);
        editor.AnchoredPosition = new Vector2(-(ToolBarWidth(screen.Y, tools) + 20), MathF.Max(0, lowest));
    }

    /// <summary>
    /// In a window taller than wide the picture has room to spare: it is fitted between the top buttons, the
    /// tools and the tallest bottom panel, so the palette or the stamps open beside it, never over it. A wider
    /// window keeps the whole view for the picture (the panels slide over its lower part, as drawn).
    /// </summary>
    public static void ReservePictureRoom(World world, Vector2 screen, float scale, IReadOnlyList<RectTransform> bottomPanels, int tools)
    {
        var room = Colvia.SceneManagement.PictureRoom.Of(world);
        if (screen.X >= screen.Y)
        {
            room.Insets = Vector4.Zero;
            return;
        }

        var bottom = bottomPanels.Max(p => p.SizeDelta.Y);
        room.Insets = new Vector4(0, ToolBarWidth(screen.Y, tools), TopRoom, bottom) * scale;
    }
}
