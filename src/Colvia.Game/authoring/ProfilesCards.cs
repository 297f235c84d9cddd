/*
 * Builds two cards that lie over the who-is-painting screen and returns the component that runs
 * each one. Both go the same way: a stretched root with a dimming backdrop and a card, then the
 * visible parts, then a component added to the shared holder and given references to them. Buttons
 * come after the component because their handlers call into it, so the references to rings and
 * buttons are filled in last. Pictures start without a sprite, and each component receives a
 * lookup from animal name to sprite.
 */
using System.Globalization;
using System.Numerics;
using Colvia.Engine;
using Colvia.Engine.Graphics;
using Colvia.Engine.UI;
using Colvia.Profiles;
using Colvia.UserInterface;
using static Colvia.Authoring.UiBuild;

namespace Colvia.Authoring;

/// <summary>The cards over the who-is-painting screen: a new child's animal and colour, and the question before one is removed.</summary>
internal static class ProfilesCards
{
    private static Color Dim { get; } = new(0.1f, 0.08f, 0.2f, 0.55f);

    public static AddChildCard AddCard(RectTransform holder, Func<string, Sprite?> art)
    {
        var world = holder.SceneObject.World;
        var rect = Stretch("AddChild", holder);
        // The backdrop must be made before the card: ProfilesView's fit to the window scales the
        // root's child at index 1, which is the card only while this order stands.
        Stretch("Backdrop", rect).SceneObject.AddComponent<Image>(i => i.Color = Dim);
        var card = Rect("Card", rect, Centre, Vector2.Zero, new Vector2(1100, 720));
        Card(card, SettingsPanelView.Cream);
        Label(Rect("Title", card, new Vector2(0.5f, 1), new Vector2(0, -58), new Vector2(800, 70), Centre), "profiles_new", 42, MenuScene.Ink, "Pick an animal and a colour");

        var (previewRing, previewInside, previewArt) = Preview(card);
        var nameText = NameField(card);
        var addCard = holder.SceneObject.AddComponent<AddChildCard>(a =>
        {
            a.nameText = nameText;
            a.root = rect.SceneObject;
            a.previewRing = previewRing;
            a.previewInside = previewInside;
            a.previewArt = previewArt;
            a.animalArt = art;
        });
        (addCard.animalRings, addCard.animalArts) = AnimalChoices(card, addCard);
        // Set once the component exists, since each swatch's click handler captures it. Position i
        // in the array and the index sent to PickColour mean the same colour.
        addCard.colourRings = ColourChoices(card, addCard);
        RoundButton("DoneButton", card, new Vector2(1, 0), new Vector2(-100, 95), 140, MenuScene.PlayGreen, Icons.Get(world, "done"), addCard.ButtonDone).WithId("profile-save");
        RoundButton("CloseButton", card, new Vector2(1, 1), new Vector2(-14, -14), 96, Hex("#FF6B6B"), Icons.Get(world, "close"), addCard.Hide).WithId("profile-add-close");
        return addCard;
    }

    // The new child's badge as it will look: a ring and its inside in the chosen colour around the chosen animal.
    private static (Image Ring, Image Inside, Image Art) Preview(RectTransform card)
    {
        var preview = Rect("Preview", card, Centre, new Vector2(-310, 65), new Vector2(280), Centre);
        var ring = Circle(preview, Color.White);
        ring.RaycastTarget = false;
        // 234 inside 280 leaves a ring 23 units wide all round; ring and inside are separate
        // images, so each can take its own colour.
        var inside = Circle(Rect("Inside", preview, Centre, Vector2.Zero, new Vector2(234)), Color.White);
        inside.RaycastTarget = false;
        var art = SpriteImage(Rect("Animal", preview, Centre, Vector2.Zero, new Vector2(196)), null);
        art.PreserveAspect = true;
        return (ring, inside, art);
    }

    // The white field under the preview where the child's name shows.
    private static TextLabel NameField(RectTransform card)
    {
        var nameField = Rect("Name", card, Centre, new Vector2(-300, -160), new Vector2(440, 64), Centre);
        Card(nameField, Color.White, 0.5f).RaycastTarget = false;
        return Rect("Text", nameField, Centre, Vector2.Zero, new Vector2(420, 56)).SceneObject.AddComponent<TextLabel>(t =>
        {
            t.FontSize = 30;
            t.Bold = true;
            t.WordWrap = false;
        });
    }

    // The animals to pick from, three to a row, each a ring around its art.
    private static (Image[] Rings, Image[] Arts) AnimalChoices(RectTransform card, AddChildCard addCard)
    {
        var rings = new Image[ChildLooks.Animals.Count];
        var arts = new Image[ChildLooks.Animals.Count];
        for (var i = 0; i < rings.Length; i++)
        {
            // A for loop has one variable shared by all closures made in it; without this copy
            // each button would send the value i has after the loop, one past the last animal.
            var index = i;
            // Cells step 160 across and 142 down around the middle one at (185, 45): i = 0 lands
            // at (25, 187), i = 5 at (345, 45) and i = 8 at (345, -97). A tenth animal would start
            // a row at y -239, level with the colour swatches.
            var cell = Rect("Animal " + ChildLooks.Animals[i], card, Centre, new Vector2(185 + ((i % 3) - 1) * 160, 45 - ((i / 3) - 1) * 142), new Vector2(130), Centre);
            rings[i] = Circle(cell, Color.White);
            // This disc covers the ring's middle, so it is kept out of touch handling and a touch
            // there is left to the ring, which is the button's graphic.
            Circle(Rect("Inside", cell, Centre, Vector2.Zero, new Vector2(106)), Color.White).RaycastTarget = false;
            arts[i] = SpriteImage(Rect("Art", cell, Centre, Vector2.Zero, new Vector2(96)), null);
            arts[i].PreserveAspect = true;
            Button(cell, rings[i]).WithId("animal-" + ChildLooks.Animals[i]).OnClick.AddListener(() => addCard.PickAnimal(index));
        }

        return (rings, arts);
    }

    // The colours to pick from, in a row along the card's foot.
    private static Image[] ColourChoices(RectTransform card, AddChildCard addCard)
    {
        var rings = new Image[ChildLooks.Colours.Count];
        for (var i = 0; i < rings.Length; i++)
        {
            var index = i;
            // With 108 between centres and a width of 96, nine swatches run from x -440 to 424; a
            // tenth would reach 580, past the card's half width of 550.
            var swatch = Rect("Colour " + (i + 1), card, new Vector2(0.5f, 0), new Vector2(-440 + i * 108, 95), new Vector2(96), Centre);
            rings[i] = Circle(swatch, Color.White);
            Circle(Rect("Inside", swatch, Centre, Vector2.Zero, new Vector2(74)), UiBuild.Hex(ChildLooks.Colours[i])).RaycastTarget = false;
            // Ids count from 1 and the index from 0, so colour-1 calls PickColour(0).
            Button(swatch, rings[i]).WithId("colour-" + (i + 1).ToString(CultureInfo.InvariantCulture)).OnClick.AddListener(() => addCard.PickColour(index));
        }

        return rings;
    }

    /// <summary>
    /// Remove goes to the component's ButtonYes, while Keep and the round OK both just hide the
    /// card.
    /// </summary>
    public static ProfileQuestion Question(RectTransform holder, Func<string, Sprite?> art)
    {
        var world = holder.SceneObject.World;
        var rect = Stretch("ProfileQuestion", holder);
        Stretch("Backdrop", rect).SceneObject.AddComponent<Image>(i => i.Color = Dim);
        var card = Rect("Card", rect, Centre, Vector2.Zero, new Vector2(820, 600));
        Card(card, Hex("#FFD8A8"));
        var badge = Rect("Child", card, new Vector2(0.5f, 1), new Vector2(0, -130), new Vector2(180), Centre);
        var ring = Circle(badge, Color.White);
        ring.RaycastTarget = false;
        Circle(Rect("Inside", badge, Centre, Vector2.Zero, new Vector2(146)), Color.White).RaycastTarget = false;
        var picture = SpriteImage(Rect("Animal", badge, Centre, Vector2.Zero, new Vector2(124)), null);
        picture.PreserveAspect = true;
        var text = Rect("Text", card, Centre, new Vector2(0, -20), new Vector2(740, 200)).SceneObject.AddComponent<TextLabel>(t =>
        {
            t.FontSize = 32;
            t.Bold = true;
            t.Color = MenuScene.Ink;
        });
        var question = holder.SceneObject.AddComponent<ProfileQuestion>(q =>
        {
            q.root = rect.SceneObject;
            q.ring = ring;
            q.art = picture;
            q.text = text;
            q.animalArt = art;
        });
        // Filled in after AddComponent because the buttons need the component's methods. OK spans
        // x -65 to 65, while Remove ends at -30 and Keep starts at 30, so OK cannot be shown
        // beside them without overlapping.
        question.yesButton = Word(card, new Vector2(-160, 80), Hex("#FF5A5F"), "profiles_remove", "Remove", question.ButtonYes).WithId("profile-remove-yes").SceneObject;
        question.noButton = Word(card, new Vector2(160, 80), MenuScene.PlayGreen, "profiles_keep", "Keep", question.Hide).WithId("profile-remove-no").SceneObject;
        question.okButton = RoundButton("OkButton", card, new Vector2(0.5f, 0), new Vector2(0, 85), 130, MenuScene.PlayGreen, Icons.Get(world, "done"), question.Hide).WithId("profile-kept-ok").SceneObject;
        return question;
    }

    /// <summary>
    /// The fallback word does double duty: it is the text given along with the translation key and
    /// the stem of the object's name, so changing "Remove" also renames RemoveButton.
    /// </summary>
    private static Button Word(RectTransform card, Vector2 position, Color colour, string key, string fallback, Action onClick)
    {
        var rect = Rect(fallback + "Button", card, new Vector2(0.5f, 0), position, new Vector2(260, 100), Centre);
        var background = Card(rect, colour, 0.6f);
        Label(Stretch("Word", rect), key, 40, Color.White, fallback);
        var button = Button(rect, background);
        button.OnClick.AddListener(onClick);
        return button;
    }
}
