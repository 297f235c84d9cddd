/*
 * Builds three overlays in code, each a full-size rect with a dimmed backdrop and a card, and
 * hands the parts to the component that runs it. InGameScene calls Feedback first because Panel
 * needs its result, then adds the share chooser, and finally moves the feedback overlay to the end
 * of the siblings. The clips address objects by name, so a rect renamed here must be renamed in
 * its clip too. Button presses go to the panel components, except for next and home, which go to
 * InGameUIManager.
 */
using System.Numerics;
using Colvia.Data;
using Colvia.Engine;
using Colvia.Engine.Graphics;
using Colvia.Engine.Animation;
using Colvia.Engine.UI;
using Colvia.SceneManagement;
using Colvia.UserInterface;
using static Colvia.Authoring.UiBuild;

namespace Colvia.Authoring;

/// <summary>The level end panel, the saved-painting overlay and the share chooser of the painting screen.</summary>
internal static class InGameLevelEnd
{
    public const string FeedbackClip = "anim_SavedImageFeedback";

    /// <summary>
    /// The clips fade between this colour and the same colour with alpha 0, so only the opacity
    /// moves and the fade ends on the backdrop's own value.
    /// </summary>
    private static Color Dim { get; } = new(0.1f, 0.08f, 0.2f, 0.55f);

    public static LevelEndPanel Panel(RectTransform root, InGameUIManager ui, SavedImageFeedbackPanel feedback)
    {
        var world = root.SceneObject.World;
        var rect = Stretch("LevelEndPanel", root);
        var canvas = NestedCanvas(rect);
        var backdrop = Stretch("Backdrop", rect);
        backdrop.SceneObject.AddComponent<Image>(i => i.Color = Dim);

        var card = Rect("Card", rect, Centre, Vector2.Zero, new Vector2(640, 640));
        Card(card, Hex("#FFD8A8"));
        var thumbnail = FramedThumbnail(world, card);
        // Added before the buttons because they take its methods as handlers. Its fields are
        // filled further down, before this method returns.
        var panel = rect.SceneObject.AddComponent<LevelEndPanel>();
        Buttons(world, rect, card, panel, ui);

        var events = rect.SceneObject.AddComponent<AnimationEventHandler>();
        var anim = rect.SceneObject.AddComponent<ClipPlayer>();
        // The backdrop fades in over 0.3 s while the card grows past full size to 1.08 and settles
        // at 0.5 s. The corner buttons stay at zero until 0.2 s and settle at 0.55 s. The event
        // fires at that same moment, so if the last key moves, the event has to move with it.
        anim.Add(new AnimationClip(LevelEndPanel.EnableClip)
            .Color("Backdrop", (0f, new Color(Dim.R, Dim.G, Dim.B, 0)), (0.3f, Dim))
            .Scale("Card", (0f, 0.2f), (0.35f, 1.08f), (0.5f, 1f))
            .Scale("HomeButton", (0f, 0f), (0.2f, 0f), (0.45f, 1.1f), (0.55f, 1f))
            .Scale("PrintButton", (0f, 0f), (0.2f, 0f), (0.45f, 1.1f), (0.55f, 1f))
            .Event(0.55f, _ => events.InvokeAnimEvent()));

        panel.rootRect = rect;
        panel.rootCanvas = canvas;
        panel.levelTumbnailImage = thumbnail;
        panel.anim = anim;
        // This must be the same handler the clip's event invokes, or the panel would wait on one
        // that is never called.
        panel.animEventHandler = events;
        panel.levelDataHolder = SharedAssets.Get<LevelDataHolder>();
        panel.savedImageFeedbackPanel = feedback;
        panel.notKeptBadge = LevelEndNotKeptBadge.Build(card);
        // One above the painting screen's own order, 21 against 20, so the chooser is sorted over
        // the panel that opens it.
        panel.printChooser = PrintChooserView.Build(rect, InGameScene.SortOrder + 1);
        return panel;
    }

    /// <summary>The painting's thumbnail in a white frame at the top of the card, with stars around.</summary>
    private static RawImage FramedThumbnail(World world, RectTransform card)
    {
        // Hung from the card's top edge by its centre: 235 down and 400 high, it spans from 35 to
        // 435 units below that edge, leaving the lowest 205 of the card's 640 for the buttons.
        var frame = Rect("Frame", card, new Vector2(0.5f, 1), new Vector2(0, -235), new Vector2(420, 400), Centre);
        Card(frame, Color.White, 0.7f).RaycastTarget = false;
        var thumbnail = Rect("Thumbnail", frame, Centre, Vector2.Zero, new Vector2(470, 470)).SceneObject.AddComponent<RawImage>(r =>
        {
            // Starts disabled and without a texture; both are left to the panel, which receives
            // this image.
            r.RaycastTarget = false;
            r.Enabled = false;
        });

        // The thumbnail is the picture's page, square.
        thumbnail.RectTransform!.SizeDelta = new Vector2(370, 370);
        // Offsets are from the card's centre, followed by the star's size. The card reaches 320 to
        // each side, so each star hangs slightly over an edge: the one at -300, 60 wide, extends
        // to -330.
        foreach (var (x, y, size) in new[] { (-290f, 300f, 90f), (290f, 300f, 70f), (-300f, -10f, 60f), (300f, -30f, 84f) })
        {
            SpriteImage(Rect("Star", card, Centre, new Vector2(x, y), new Vector2(size)), Icons.Get(world, "star"));
        }

        return thumbnail;
    }

    /// <summary>Share, save and next along the card's foot; home and print in the top corners.</summary>
    private static void Buttons(World world, RectTransform rect, RectTransform card, LevelEndPanel panel, InGameUIManager ui)
    {
        // The three buttons hang on the card and scale with it, whereas home and print hang on the
        // full-size rect and have their own tracks in the clip.
        RoundButton("ShareButton", card, new Vector2(0.5f, 0), new Vector2(-190, 100), 124, InGameScene.SettingsBlue, Icons.Get(world, "share"), panel.ButtonShareDrawedImage).WithId("levelend-share");
        RoundButton("SaveButton", card, new Vector2(0.5f, 0), new Vector2(0, 100), 124, InGameScene.HomeOrange, Icons.Get(world, "save"), panel.ButtonSaveDrawedImage).WithId("levelend-save");
        // Larger than its neighbours, so it sits at 200 instead of 190: the gaps are then 66 units
        // between share and save and 63 between save and next.
        RoundButton("NextButton", card, new Vector2(0.5f, 0), new Vector2(200, 100), 150, InGameScene.DoneGreen, Icons.Get(world, "next"), ui.ButtonLevelEndNext).WithId("levelend-next");
        // Home where the painting screen has it, top left: the child knows the house there.
        RoundButton("HomeButton", rect, new Vector2(0, 1), new Vector2(85, -80), 116, InGameScene.HomeOrange, Icons.Get(world, "home"), ui.ButtonLevelEndHome).WithId("levelend-home");
        // Print is for a grown-up: across from home, where a parent looks for the settings.
        RoundButton("PrintButton", rect, new Vector2(1, 1), new Vector2(-85, -80), 116, InGameScene.SettingsBlue, Icons.Get(world, "print"), panel.ButtonPrint).WithId("print");
    }

    public static SavedImageFeedbackPanel Feedback(RectTransform root)
    {
        var world = root.SceneObject.World;
        var rect = Stretch("SavedImageFeedback", root);
        var backdrop = Stretch("Backdrop", rect);
        backdrop.SceneObject.AddComponent<Image>(i => i.Color = Dim);
        var card = Rect("Card", rect, Centre, Vector2.Zero, new Vector2(420, 420));
        Card(card, Color.White);
        var painting = Rect("Picture", card, Centre, Vector2.Zero, new Vector2(300, 300)).SceneObject.AddComponent<RawImage>(r => r.RaycastTarget = false);
        // Centred 30 units inside the card's lower right corner with a radius of 60, so the badge
        // reaches 30 beyond both edges.
        var mark = Rect("SavedMark", card, new Vector2(1, 0), new Vector2(-30, 30), new Vector2(120, 120), Centre);
        Circle(mark, InGameScene.DoneGreen).RaycastTarget = false;
        SpriteImage(Rect("Icon", mark, Centre, Vector2.Zero, new Vector2(80, 80)), Icons.Get(world, "done"));
        // The painting, the mark and the sad face are all built, and none is hidden here; the
        // panel gets references to them and decides what shows.
        var sad = Rect("SadFace", card, Centre, Vector2.Zero, new Vector2(280, 280));
        SpriteImage(sad, Icons.Get(world, "sad-face"));

        var anim = rect.SceneObject.AddComponent<ClipPlayer>();
        // The clip's event needs the panel and the panel needs the player, so the variable is
        // declared first and captured. The lambda reads it when the event fires, so the clip must
        // not play before the assignment below.
        SavedImageFeedbackPanel panel = null!;
        // The card pops in by 0.45 s, holds full size until 1.7 s and shrinks away by 2 s, when
        // the event hides the panel. The backdrop fades out over the same last 0.3 s.
        anim.Add(new AnimationClip(FeedbackClip)
            .Color("Backdrop", (0f, new Color(Dim.R, Dim.G, Dim.B, 0)), (0.25f, Dim), (1.7f, Dim), (2f, new Color(Dim.R, Dim.G, Dim.B, 0)))
            .Scale("Card", (0f, 0f), (0.3f, 1.12f), (0.45f, 1f), (1.7f, 1f), (2f, 0f))
            .Event(2f, _ => panel.Hide()));
        panel = rect.SceneObject.AddComponent<SavedImageFeedbackPanel>(p =>
        {
            p.anim = anim;
            p.savedImage = painting;
            p.savedMark = mark.SceneObject;
            p.sadFace = sad.SceneObject;
        });
        return panel;
    }

    /// <summary>The desktop's chooser for a shared painting: open it in the viewer, or show it in its folder.</summary>
    public static ShareChooserPanel ShareChooser(RectTransform root)
    {
        var world = root.SceneObject.World;
        var holder = Stretch("ShareChooser", root);
        var rect = Stretch("Chooser", holder);
        // The component lives on the holder and its root is the child rect, so the visible part
        // can be switched off while the component's own object stays active.
        var chooser = holder.SceneObject.AddComponent<ShareChooserPanel>(c => c.root = rect.SceneObject);
        // Registers the chooser with the closable panels, giving its order, a test for whether it
        // is open and the way to close it. The test is a delegate, so it reads the state when
        // asked and not at build time.
        ClosablePanels.Of(world).Add(chooser, InGameScene.SortOrder + 1, () => chooser.IsShown, chooser.Hide);
        var backdrop = Stretch("Backdrop", rect);
        backdrop.SceneObject.AddComponent<Image>(i => i.Color = Dim);
        var card = Rect("Card", rect, Centre, Vector2.Zero, new Vector2(560, 300));
        Card(card, Hex("#B3E5FF"));
        RoundButton("OpenInViewer", card, Centre, new Vector2(-130, 0), 170, Color.White, Icons.Get(world, "view"), chooser.ButtonOpenInViewer).WithId("share-open");
        RoundButton("ShowInFolder", card, Centre, new Vector2(130, 0), 170, Color.White, Icons.Get(world, "folder"), chooser.ButtonShowInFolder).WithId("share-folder");
        RoundButton("Close", card, new Vector2(1, 1), new Vector2(-10, -10), 80, InGameScene.ResetRed, Icons.Get(world, "close"), chooser.Hide).WithId("share-close");
        // The caller still has to set onNothingOpened; InGameScene points it at the level end
        // panel's save handler.
        return chooser;
    }
}
