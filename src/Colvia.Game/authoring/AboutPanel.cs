// The About panel of the settings: the game's licence and the notices of every component it is built from,
// for grown-ups only (it opens behind the grown-up check), shown a page at a time.
using System.Numerics;
using Colvia.Engine;
using Colvia.Engine.Graphics;
using Colvia.Engine.UI;
using Colvia.UserInterface;
using QumoTools.RateUs;
using static Colvia.Authoring.UiBuild;

namespace Colvia.Authoring;

/// <summary>Opens after the grown-up check, turns pages, closes; the text is read on first opening.</summary>
public sealed class AboutPanel : Component
{
    public const int SortOrder = 105;
    /// <summary>
    /// Both limits go to the pager before any text reaches the label, since the label neither wraps
    /// nor shrinks what it is given.
    /// </summary>
    public const int LinesPerPage = 22;
    public const int CharactersPerLine = 88;

    /// <summary>
    /// This and the two labels stay null until AboutPanelView.Build assigns them, so nothing here
    /// may be called on a panel made any other way.
    /// </summary>
    public SceneObject root = null!;
    public TextLabel pageText = null!;
    public TextLabel pageNumber = null!;
    public Func<string> loadText = () => "";

    /// <summary>
    /// Empty until the first showing, then kept, so later openings page through the same text
    /// without loading it again.
    /// </summary>
    private IReadOnlyList<string> _pages = [];

    public bool IsOpen => root.ActiveSelf;
    /// <summary>
    /// Counted from 0; only the label adds 1.
    /// </summary>
    public int Page { get; private set; }
    public int PageCount => _pages.Count;

    /// <summary>Asks the grown-up check; the panel shows only once it is answered.</summary>
    public void Open() => GrownUpCheck.Ask(Show);

    /// <summary>
    /// Steps past either end stop at the last or first page: with 30 pages, Turn(10) from Page 25
    /// gives 29. The inner Max keeps the upper bound at 0 when there are no pages, because
    /// Math.Clamp throws if its maximum is below its minimum.
    /// </summary>
    public void Turn(int pages)
    {
        Page = Math.Clamp(Page + pages, 0, Math.Max(0, _pages.Count - 1));
        ShowPage();
    }

    public void Close() => root.SetActive(false);

    /// <summary>
    /// Runs as the grown-up check's callback, so Open can return before the panel is visible.
    /// </summary>
    private void Show()
    {
        if (_pages.Count == 0)
        {
            _pages = AboutText.Pages(loadText(), LinesPerPage, CharactersPerLine);
        }

        // Each opening starts at the first page, wherever the reader left off.
        Page = 0;
        root.SetActive(true);
        ShowPage();
    }

    private void ShowPage()
    {
        pageText.Text = _pages.Count == 0 ? "" : _pages[Page];
        pageNumber.Text = (Page + 1).ToString(System.Globalization.CultureInfo.InvariantCulture) + " / " + _pages.Count.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}

internal static class AboutPanelView
{
    private static readonly Vector2 _panelSize = new(1000, 640);

    public static AboutPanel Build(World world, Func<string> loadText)
    {
        var canvas = RootCanvas("AboutCanvas", AboutPanel.SortOrder);
        var root = Stretch("AboutPanelRoot", canvas.RectTransform);
        root.SceneObject.AddComponent<Image>(i => i.Color = SettingsPanelView.Backdrop);
        // The page keeps its size and shrinks as a whole where the window is smaller than it and its close button.
        var fit = Rect("Fit", root, Centre, Vector2.Zero, Vector2.Zero);
        var panel = Rect("AboutPanel", fit, Centre, Vector2.Zero, _panelSize);
        root.SceneObject.AddComponent<Relayout>(r =>
        {
            r.area = root;
            r.arrange = size =>
            {
                // The extra 80 units leave a margin for what sticks out of the panel, and the cap
                // of 1 stops it growing in large windows. A size of 810 by 720 gives min(1,
                // 810/1080, 720/720) = 0.75.
                var scale = MathF.Min(1, MathF.Min(size.X / (_panelSize.X + 80), size.Y / (_panelSize.Y + 80)));
                fit.LocalScale = new Vector3(scale, scale, 1);
            };
        });
        Card(panel, SettingsPanelView.Blue);
        // Being 28 units smaller each way, it leaves a 14-unit blue border all round.
        Card(Rect("Inside", panel, Centre, Vector2.Zero, new Vector2(972, 612)), SettingsPanelView.Cream).RaycastTarget = false;
        Label(Rect("Title", panel, new Vector2(0.5f, 1), new Vector2(0, -50), new Vector2(700, 56), Centre), "settings_about", 40, MenuScene.Ink, "About Colvia");
        var text = Rect("Text", panel, Centre, new Vector2(0, 0), new Vector2(900, 440));
        var pageText = Plain(text, 20, TextAnchor.UpperLeft);
        var pageNumber = Plain(Rect("PageNumber", panel, new Vector2(0.5f, 0), new Vector2(0, 50), new Vector2(300, 50), Centre), 28, TextAnchor.MiddleCenter);

        var about = canvas.SceneObject.AddComponent<AboutPanel>(a =>
        {
            a.root = root.SceneObject;
            a.pageText = pageText;
            a.pageNumber = pageNumber;
            a.loadText = loadText;
        });
        // PageCount is read at the click, not here, where no page is loaded yet. Going back by the
        // full count always lands below 0, which Turn clamps to the first page.
        PageButton(panel, "FirstPage", -390, "|<", () => about.Turn(-about.PageCount));
        PageButton(panel, "PreviousPage", -260, "<", () => about.Turn(-1));
        PageButton(panel, "NextPage", 260, ">", () => about.Turn(1));
        PageButton(panel, "TenPagesOn", 390, ">>", () => about.Turn(10));
        RoundButton("CloseButton", panel, new Vector2(1, 1), new Vector2(-14, -14), 96, Hex("#FF6B6B"), Icons.Get(world, "close"), about.Close).WithId("about-close");
        ClosablePanels.Of(world).Add(about, AboutPanel.SortOrder, () => about.IsOpen, about.Close);
        // Hidden only once everything is built; from here Show and Close alone switch this object.
        root.SceneObject.SetActive(false);
        world.Services.Set(about);
        return about;
    }

    private static void PageButton(RectTransform panel, string name, float x, string label, Action onClick)
    {
        var rect = Rect(name, panel, new Vector2(0.5f, 0), new Vector2(x, 50), new Vector2(110, 70), Centre);
        var background = Card(rect, SettingsPanelView.Blue);
        Plain(Rect("Label", rect, Centre, Vector2.Zero, new Vector2(100, 60)), 34, TextAnchor.MiddleCenter, Color.White).Text = label;
        // The id comes from the name in lower case, so "FirstPage" becomes "about-firstpage";
        // renaming a button changes its id.
        Button(rect, background).WithId("about-" + name.ToLowerInvariant()).OnClick.AddListener(onClick);
    }

    private static TextLabel Plain(RectTransform rect, float size, TextAnchor alignment, Color? colour = null) => rect.SceneObject.AddComponent<TextLabel>(t =>
    {
        t.FontSize = size;
        t.Color = colour ?? MenuScene.Ink;
        t.Alignment = alignment;
        t.WordWrap = false;
        t.ShrinkToFit = false;
    });
}
