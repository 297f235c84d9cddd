using Colvia.BroadcastChannels.UIChannels;
using Colvia.Engine;
using Colvia.Engine.Graphics;
using Colvia.Engine.UI;

namespace Colvia.UserInterface;

/// <summary>The undo and redo buttons: each is dimmed, icon and all, while there is nothing for it to do.</summary>
public sealed class HistoryButtons : Component
{
    /// <summary>How much of a dimmed button still shows.</summary>
    public const float DimmedAlpha = 0.35f;

    public Button undoButton = null!;
    public Button redoButton = null!;
    public Image? undoIcon;
    public Image? redoIcon;
    public PaintHistoryChanged? onPaintHistoryChanged;

    /// <summary>Shows which of the two buttons has something to do.</summary>
    public void Show(bool canUndo, bool canRedo)
    {
        Set(undoButton, undoIcon, canUndo);
        Set(redoButton, redoIcon, canRedo);
    }

    // The buttons listen while their bar is hidden too: a picture opened by next announces its empty history while
    // the bar is away, and the buttons must not come back showing the last picture's.
    protected override void OnCreated()
    {
        Show(false, false);
        onPaintHistoryChanged?.RegisterListener<bool, bool>(Show);
    }

    protected override void OnDestroyed() => onPaintHistoryChanged?.RemoveListener<bool, bool>(Show);

    private static void Set(Button button, Image? icon, bool enabled)
    {
        button.DisabledTint = new Color(1, 1, 1, DimmedAlpha);
        button.Interactable = enabled;
        icon?.Tint = new Color(1, 1, 1, enabled ? 1f : DimmedAlpha);
    }
}
