// In the managers' scene: the rating prompt (five stars, send, later, never) and the grown-up check that
// stands before the store page, both over every screen. The store address comes with the release (the
// release scripts build it in) or from a stored setting, so a build for another store changes it without
// code; a build given none never shows the prompt.
using System.Globalization;
using System.Numerics;
using System.Reflection;
using Colvia.Engine;
using Colvia.Engine.Graphics;
using Colvia.Engine.UI;
using Colvia.UserInterface;
using QumoTools.RateUs;
using static Colvia.Authoring.UiBuild;

namespace Colvia.Authoring;

/// <summary>
/// Build makes the grown-up check first, then the prompt, and links the two through the manager's
/// parentalGate. Both hang on their own root canvas and register with ClosablePanels under the same
/// sort order as their canvas. The manager and the gate hold the behaviour; the code here lays out
/// the parts, wires the buttons and decides which store address the manager gets.
/// </summary>
internal static class RateUsView
{
    public const int PromptSortOrder = 110;
    /// <summary>
    /// Must stay above PromptSortOrder, because the check opens while the prompt may still be
    /// showing and has to cover it.
    /// </summary>
    public const int GateSortOrder = 120;
    public const string GameKey = "colvia";
    /// <summary>
    /// Settings key whose value, unless blank, is used in place of the address built into the
    /// assembly.
    /// </summary>
    public const string StoreAddressKey = "colvia-storeaddress";

    /// <summary>The name under which a release build carries its store address (see the release scripts).</summary>
    public const string StoreAddressMetadata = "ColviaRateAddress";

    // Names reserved for examples and tests: no store lives there, so an address on one counts as none.
    private static readonly string[] _reservedEndings = [".example", ".invalid", ".test", ".localhost", "localhost"];

    private static readonly Color _idleStar = new(1, 1, 1, 0.3f);

    public static RateusManager Build(World world)
    {
        var gate = BuildGate(world);
        var canvas = RootCanvas("RateUsCanvas", PromptSortOrder);
        var panel = Stretch("RateUsPanel", canvas.RectTransform);
        panel.SceneObject.AddComponent<Image>(i => i.Color = SettingsPanelView.Backdrop);
        var card = Rect("Card", panel, Centre, new Vector2(0, -10), new Vector2(760, 500));
        Card(card, Hex("#FF9F43"));
        Card(Rect("Inside", card, Centre, Vector2.Zero, new Vector2(732, 472)), SettingsPanelView.Cream).RaycastTarget = false;
        var badge = Rect("Badge", card, new Vector2(0.5f, 1), Vector2.Zero, new Vector2(130, 130), Centre);
        Circle(badge, Hex("#FF9F43")).RaycastTarget = false;
        SpriteImage(Rect("Icon", badge, Centre, Vector2.Zero, new Vector2(84, 84)), Icons.Get(world, "rate"));
        Label(Rect("Title", card, new Vector2(0.5f, 1), new Vector2(0, -105), new Vector2(680, 60), Centre), "rateus_title", 46, MenuScene.Ink, "Do you like Colvia?");
        Label(Rect("Message", card, new Vector2(0.5f, 1), new Vector2(0, -160), new Vector2(680, 44), Centre), "rateus_message", 30, Hex("#6B6B80"), "Tap the stars to tell us!");

        var manager = new SceneObject("RateusManager").AddComponent<RateusManager>(m =>
        {
            // The address is worked out once, here; a setting changed later does not reach this
            // manager until the prompt is built again.
            m.androidMarketURL = StoreAddress(world.Settings.GetString(StoreAddressKey, ""), BuiltStoreAddress());
            m.gamekey = GameKey;
            m.openRule = RateUsOpenRule.None;
            m.rootPanel = panel;
            m.rootCanvas = canvas;
            m.animationDuration = 0.4f;
            m.idleStarColor = _idleStar;
            m.highlightedStarColor = Color.White;
            m.parentalGate = gate;
        });

        var stars = new Image[5];
        for (var i = 0; i < stars.Length; i++)
        {
            // A fresh variable for each turn, so each handler keeps its own number; it runs from 1
            // to 5, the count of stars rather than an index.
            var count = i + 1;
            var star = Rect("Star " + count.ToString(CultureInfo.InvariantCulture), card, Centre, new Vector2((i - 2) * 128, 10), new Vector2(118, 118));
            stars[i] = SpriteImage(star, Icons.Get(world, "star"), raycast: true);
            Button(star, stars[i]).WithId("rate-star-" + count.ToString(CultureInfo.InvariantCulture)).OnClick.AddListener(() => manager.HowManyClickStarsShowToPlayer(count));
        }

        // The star buttons call the manager, so it had to exist first and gets their images
        // afterwards, ordered from one star to five.
        manager.rateStarImages = stars;
        // The way back counts as Later, not Never.
        ClosablePanels.Of(world).Add(manager, PromptSortOrder, () => manager.IsShown, manager.LaterButton);
        PillButton(card, "SendButton", new Vector2(-240, -160), Hex("#3DDC84"), "rateus_send", "Send", manager.SendButton);
        PillButton(card, "LaterButton", new Vector2(0, -160), Hex("#5C7CFA"), "rateus_later", "Later", manager.LaterButton);
        PillButton(card, "NeverButton", new Vector2(240, -160), Hex("#B8B8C8"), "rateus_never", "Never", manager.NeverButton);
        return manager;
    }

    /// <summary>The store page to send a rating to: the stored one, else the one built in; "" when neither is a real web page.</summary>
    public static string StoreAddress(string stored, string built)
    {
        // Blank or missing text in the settings counts as not set. The choice is made before the
        // check below, which looks at the chosen address alone.
        var address = string.IsNullOrWhiteSpace(stored) ? built : stored;
        return AddressOpener.IsOpenable(address, out var uri)
            && !_reservedEndings.Any(e => uri.IdnHost.EndsWith(e, StringComparison.OrdinalIgnoreCase))
            ? address
            : "";
    }

    /// <summary>
    /// Reads the assembly's metadata attributes for the matching key; a missing attribute or a null
    /// value both give "".
    /// </summary>
    private static string BuiltStoreAddress() =>
        typeof(RateUsView).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .FirstOrDefault(a => a.Key == StoreAddressMetadata)?.Value ?? "";

    /// <summary>
    /// The id comes from the object name, not from the translated label, so it is the same in every
    /// language: SendButton becomes rate-send.
    /// </summary>
    private static void PillButton(RectTransform parent, string name, Vector2 position, Color colour, string key, string fallback, Action onClick)
    {
        var rect = Rect(name, parent, Centre, position, new Vector2(210, 96));
        var background = Card(rect, colour);
        Label(Rect("Label", rect, Centre, Vector2.Zero, new Vector2(190, 80)), key, 38, Color.White, fallback);
        Button(rect, background).WithId("rate-" + name.Replace("Button", "", StringComparison.Ordinal).ToLowerInvariant()).OnClick.AddListener(onClick);
    }

    /// <summary>The grown-up check: the question and the answer on the left, a big number pad on the right.</summary>
    private static ParentalGate BuildGate(World world)
    {
        var canvas = RootCanvas("ParentalGateCanvas", GateSortOrder);
        var root = Stretch("ParentalGate", canvas.RectTransform);
        root.SceneObject.AddComponent<Image>(i => i.Color = SettingsPanelView.Backdrop);
        // The check opens by growing its panel; the fit to a small window scales the holder around it.
        var fit = Rect("Fit", root, Centre, Vector2.Zero, Vector2.Zero);
        var panel = Rect("Panel", fit, Centre, Vector2.Zero, new Vector2(960, 580));
        Card(panel, Hex("#9B6BFF"));
        var inside = Rect("Inside", panel, Centre, Vector2.Zero, new Vector2(932, 552));
        Card(inside, SettingsPanelView.Cream).RaycastTarget = false;

        var titleRect = Rect("Title", panel, Centre, new Vector2(-225, 185), new Vector2(440, 70));
        Label(titleRect, "parent_gate_title", 44, MenuScene.Ink, "Ask a grown-up");
        var questionRect = Rect("Question", panel, Centre, new Vector2(-225, 50), new Vector2(440, 110));
        var question = Text(questionRect, 84, Hex("#9B6BFF"));
        var box = Rect("AnswerBox", panel, Centre, new Vector2(-225, -110), new Vector2(260, 120));
        Card(box, Color.White).RaycastTarget = false;
        var answer = Text(Rect("Answer", box, Centre, Vector2.Zero, new Vector2(240, 110)), 80, MenuScene.Ink);

        var gate = canvas.SceneObject.AddComponent<ParentalGate>(g =>
        {
            g.root = root.SceneObject;
            g.panel = panel;
            g.questionLabel = question;
            g.answerLabel = answer;
        });
        // The way back cancels the check, just as its close button does.
        ClosablePanels.Of(world).Add(gate, GateSortOrder, () => gate.IsOpen, gate.Cancel);

        // Keys are 108 wide, so a step of 122 leaves 14 between them.
        const float step = 122;
        var keys = new List<Button>();
        for (var digit = 1; digit <= 9; digit++)
        {
            var d = digit;
            // Counting from digit - 1 puts 1 at the top left, (108, 183). For 6 the column is 2
            // and the row 1, which gives (352, 61).
            var column = (digit - 1) % 3;
            var row = (digit - 1) / 3;
            keys.Add(PadKey(panel, d.ToString(CultureInfo.InvariantCulture), "gate-key-" + d.ToString(CultureInfo.InvariantCulture), new Vector2(230 + ((column - 1) * step), 183 - (row * step)), Hex("#5C7CFA"), null, () => gate.PressDigit(d), world));
        }

        // The bottom row, at y -183, is placed by hand: erase at x 108, zero at 230 and done at
        // 352. Zero does not fit the loop's formula, as digit - 1 would be negative.
        keys.Add(PadKey(panel, "Erase", "gate-erase", new Vector2(230 - step, 183 - (3 * step)), Hex("#FF9F43"), "back", gate.Erase, world));
        keys.Add(PadKey(panel, "0", "gate-key-0", new Vector2(230, 183 - (3 * step)), Hex("#5C7CFA"), null, () => gate.PressDigit(0), world));
        keys.Add(PadKey(panel, "Done", "gate-ok", new Vector2(230 + step, 183 - (3 * step)), Hex("#3DDC84"), "done", gate.Confirm, world));
        // The order is 1 to 9, erase, 0, done, so a key's position in the array is not its digit.
        gate.padKeys = [.. keys];
        // The listed rectangles are the left half of the panel. The answer label is left out
        // because it is a child of the box and moves with it.
        GateLayout.Attach(root, fit, panel, inside, [titleRect, questionRect, box]);
        RoundButton("CloseButton", panel, new Vector2(1, 1), new Vector2(-20, -20), 96, Hex("#FF6B6B"), Icons.Get(world, "close"), gate.Cancel).WithId("gate-close");
        return gate;
    }

    /// <summary>
    /// The label always names the object, but it is written on the key when there is no icon; keys
    /// with an icon, such as Erase, show the picture instead.
    /// </summary>
    private static Button PadKey(RectTransform panel, string label, string id, Vector2 position, Color colour, string? icon, Action onClick, World world)
    {
        var key = RoundButton("Key " + label, panel, Centre, position, 108, colour, icon is null ? null : Icons.Get(world, icon), onClick).WithId(id);
        if (icon is null)
        {
            Text(Rect("Digit", key.Transform, Centre, Vector2.Zero, new Vector2(100, 100)), 60, Color.White).Text = label;
        }

        return key;
    }

    /// <summary>
    /// Makes a label with no translation key and no text yet. PadKey writes the digit into it,
    /// while the question and answer labels are handed to the gate.
    /// </summary>
    private static TextLabel Text(RectTransform rect, float size, Color colour) => rect.SceneObject.AddComponent<TextLabel>(t =>
    {
        t.FontSize = size;
        t.Bold = true;
        t.Color = colour;
    });
}
