using System.Numerics;
using Colvia.Engine;
using Colvia.Engine.Graphics;
using Colvia.Engine.UI;
using Colvia.UserInterface;
using static Colvia.Authoring.UiBuild;

namespace Colvia.Authoring;

/// <summary>The print card: the painting and the unpainted page side by side, each a big button, and a close button.</summary>
internal static class PrintChooserView
{
    private static Color Dim { get; } = new(0.1f, 0.08f, 0.2f, 0.55f);

    /// <summary>Builds the card over <paramref name="root"/>; Escape closes it as the topmost panel of order <paramref name="order"/>.</summary>
    public static PrintChooserPanel Build(RectTransform root, int order)
    {
        var world = root.SceneObject.World;
        var holder = Stretch("PrintChooser", root);
        var rect = Stretch("Chooser", holder);
        Stretch("Backdrop", rect).SceneObject.AddComponent<Image>(i => i.Color = Dim);
        var card = Rect("Card", rect, Centre, Vector2.Zero, new Vector2(780, 500));
        Card(card, Hex("#B3E5FF"));
        SpriteImage(Rect("PrinterIcon", card, new Vector2(0.5f, 1), new Vector2(0, -60), new Vector2(96, 96)), Icons.Get(world, "print"));

        var choices = Stretch("Choices", card);
        var painting = Choice("PrintPainting", choices, -185, out var paintingPreview);
        var page = Choice("PrintPage", choices, 185, out var pagePreview);
        var messageRect = Rect("Message", card, Centre, new Vector2(0, -30), new Vector2(680, 300));
        var message = messageRect.SceneObject.AddComponent<TextLabel>(t =>
        {
            t.FontSize = 40;
            t.Bold = true;
            t.Color = Hex("#2B2B2B");
        });

        var chooser = holder.SceneObject.AddComponent<PrintChooserPanel>(c =>
        {
            c.root = rect.SceneObject;
            c.choices = choices.SceneObject;
            c.paintingChoice = painting.SceneObject;
            c.paintingPreview = paintingPreview;
            c.pagePreview = pagePreview;
            c.message = message;
        });
        painting.OnClick.AddListener(chooser.ButtonPrintPainting);
        page.OnClick.AddListener(chooser.ButtonPrintPage);
        RoundButton("Close", card, new Vector2(1, 1), new Vector2(-10, -10), 80, Hex("#FF5A5F"), Icons.Get(world, "close"), chooser.Hide).WithId("print-close");
        // Hidden from the start: the card may lie under a panel that is not yet active.
        rect.SceneObject.SetActive(false);
        ClosablePanels.Of(world).Add(chooser, order, () => chooser.IsShown, chooser.Hide);
        return chooser;
    }

    // A white sheet with the picture on it: what comes out of the printer.
    private static Button Choice(string name, RectTransform parent, float x, out RawImage preview)
    {
        var rect = Rect(name, parent, Centre, new Vector2(x, -40), new Vector2(320, 320));
        var sheet = Card(rect, Color.White, 0.5f);
        preview = Rect("Preview", rect, Centre, Vector2.Zero, new Vector2(290, 290)).SceneObject.AddComponent<RawImage>(r => r.RaycastTarget = false);
        return Button(rect, sheet).WithId("print-" + name["Print".Length..].ToLowerInvariant());
    }
}
