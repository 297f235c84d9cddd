using System.Numerics;
using Colvia.Authoring;
using Colvia.Authoring.Pictures.Photos;
using Colvia.Engine;
using Colvia.Engine.Graphics;
using Colvia.Engine.UI;
using static Colvia.Authoring.UiBuild;

namespace Colvia.UserInterface;

/// <summary>
/// The photo card: a title for the grown-up, the page as simple and as detailed side by side on white sheets (each
/// sheet with its name and part count a big button), a bar while they are built, and "not this one" under them.
/// </summary>
internal static class PhotoChoiceView
{
    /// <summary>Over the rating prompt, under the grown-up check it opens behind.</summary>
    public const int SortOrder = 115;

    // The progress bar's width when full.
    private const float BarWidth = 600;

    private static readonly Vector2 _cardSize = new(1100, 740);
    private static readonly Color _pink = Hex("#FF6FA8");
    private static readonly Color _grey = Hex("#6B6B80");

    /// <summary>Builds the card, hidden, and makes it the world's photo chooser.</summary>
    public static PhotoChoicePanel Build(World world)
    {
        var canvas = RootCanvas("PhotoChoiceCanvas", SortOrder);
        var rect = Stretch("PhotoChoice", canvas.RectTransform);
        rect.SceneObject.AddComponent<Image>(i => i.Color = SettingsPanelView.Backdrop);
        var card = TitledCard(world, rect);

        // The question goes with the choices: a card telling why a photo cannot be used asks nothing.
        var choices = Stretch("Choices", card);
        Label(Rect("Subtitle", choices, new Vector2(0.5f, 1), new Vector2(0, -138), new Vector2(1000, 40), Centre), "photo_subtitle", 28, _grey, "Which page suits your child best? Tap it to keep it.");
        var simple = Choice(world, "Simple", choices, -250, Hex("#4CC38A"), "photo_simple", out var simplePreview, out var simpleParts);
        var detailed = Choice(world, "Detailed", choices, 250, Hex("#FF9F43"), "photo_detailed", out var detailedPreview, out var detailedParts);
        var (progress, fill, progressText) = ProgressBar(card);
        var message = Text(Rect("Message", card, Centre, new Vector2(0, 10), new Vector2(900, 340)), 36, MenuScene.Ink);
        var cancelRect = Rect("Cancel", card, new Vector2(0.5f, 0), new Vector2(0, 68), new Vector2(320, 76), Centre);
        var cancelBack = Card(cancelRect, Hex("#FF6B6B"));
        var cancelText = Text(Rect("Label", cancelRect, Centre, Vector2.Zero, new Vector2(300, 64)), 32, Color.White);

        var panel = canvas.SceneObject.AddComponent<PhotoChoicePanel>(p =>
        {
            p.root = rect.SceneObject;
            p.choices = choices.SceneObject;
            p.simplePreview = simplePreview;
            p.detailedPreview = detailedPreview;
            p.simpleButton = simple;
            p.detailedButton = detailed;
            p.simpleParts = simpleParts;
            p.detailedParts = detailedParts;
            p.progress = progress.SceneObject;
            p.progressFill = fill;
            p.progressText = progressText;
            p.progressWidth = BarWidth;
            p.previewBox = new Vector2(440, 280);
            p.message = message;
            p.cancelText = cancelText;
        });
        simple.WithId("photo-simple").OnClick.AddListener(panel.ButtonSimple);
        detailed.WithId("photo-detailed").OnClick.AddListener(panel.ButtonDetailed);
        Button(cancelRect, cancelBack).WithId("photo-cancel").OnClick.AddListener(panel.ButtonCancel);
        ClosablePanels.Of(world).Add(panel, SortOrder, () => panel.IsShown, panel.ButtonCancel);
        world.Services.Set<IPhotoChooser>(panel);
        return panel;
    }

    // The pink-rimmed card with its badge and title, in a frame that keeps its size and shrinks as a whole where the
    // window is smaller than it.
    private static RectTransform TitledCard(World world, RectTransform rect)
    {
        var fit = Rect("Fit", rect, Centre, Vector2.Zero, Vector2.Zero);
        rect.SceneObject.AddComponent<Relayout>(r =>
        {
            r.area = rect;
            r.arrange = size =>
            {
                var scale = MathF.Min(1, MathF.Min(size.X / (_cardSize.X + 40), size.Y / (_cardSize.Y + 70)));
                fit.LocalScale = new Vector3(scale, scale, 1);
            };
        });
        var card = Rect("Card", fit, Centre, new Vector2(0, -20), _cardSize);
        Card(card, _pink);
        Card(Rect("Inside", card, Centre, Vector2.Zero, _cardSize - new Vector2(28)), SettingsPanelView.Cream).RaycastTarget = false;
        var badge = Rect("Badge", card, new Vector2(0.5f, 1), Vector2.Zero, new Vector2(120, 120), Centre);
        Circle(badge, _pink).RaycastTarget = false;
        SpriteImage(Rect("Icon", badge, Centre, Vector2.Zero, new Vector2(78, 78)), Icons.Get(world, "my-pictures"));
        Label(Rect("Title", card, new Vector2(0.5f, 1), new Vector2(0, -90), new Vector2(1000, 56), Centre), PhotoChoicePanel.TitleKey, 42, MenuScene.Ink, "A colouring page from your photo");
        return card;
    }

    // The white box shown while the pages are built: a line of text over a bar that fills from the left.
    private static (RectTransform Box, RectTransform Fill, TextLabel Text) ProgressBar(RectTransform card)
    {
        var progress = Rect("Progress", card, Centre, new Vector2(0, 40), new Vector2(700, 150));
        Card(progress, Color.White).RaycastTarget = false;
        var progressText = Text(Rect("Text", progress, Centre, new Vector2(0, 30), new Vector2(640, 50)), 32, MenuScene.Ink);
        Card(Rect("Bar", progress, Centre, new Vector2(0, -30), new Vector2(BarWidth + 12, 42)), Hex("#FFE0EE")).RaycastTarget = false;
        var fill = Rect("Fill", progress, new Vector2(0.5f, 0.5f), new Vector2(-BarWidth / 2, -30), new Vector2(0, 30), new Vector2(0, 0.5f));
        Card(fill, _pink, 0.5f).RaycastTarget = false;
        return (progress, fill, progressText);
    }

    // A white sheet with the page on it, and under it a coloured tag naming the detail and its parts: one button.
    private static Button Choice(World world, string name, RectTransform parent, float x, Color colour, string key, out RawImage preview, out TextLabel parts)
    {
        var rect = Rect(name, parent, Centre, new Vector2(x, -20), new Vector2(480, 420));
        var frame = Card(rect, new Color(colour.R, colour.G, colour.B, 0.25f));
        var sheet = Rect("Sheet", rect, new Vector2(0.5f, 1), new Vector2(0, -10), new Vector2(460, 296));
        Card(sheet, Color.White, 0.5f).RaycastTarget = false;
        preview = Rect("Preview", sheet, Centre, Vector2.Zero, new Vector2(440, 280)).SceneObject.AddComponent<RawImage>(r => r.RaycastTarget = false);
        var tag = Rect("Tag", rect, new Vector2(0.5f, 0), new Vector2(0, 10), new Vector2(460, 98));
        Card(tag, colour).RaycastTarget = false;
        Label(Rect("Name", tag, Centre, new Vector2(0, 17), new Vector2(440, 50)), key, 42, Color.White, name);
        parts = Text(Rect("Parts", tag, Centre, new Vector2(0, -25), new Vector2(440, 34)), 26, Color.White);
        _ = world;
        return Button(rect, frame);
    }

    private static TextLabel Text(RectTransform rect, float size, Color colour) => rect.SceneObject.AddComponent<TextLabel>(t =>
    {
        t.FontSize = size;
        t.Bold = true;
        t.Color = colour;
    });
}
