using System.Numerics;
using Colvia.Engine;
using Colvia.Engine.Tweening;
using Colvia.Engine.UI;
using Colvia.Localization;
using Colvia.Profiles;
using QumoTools.RateUs;

namespace Colvia.UserInterface;

/// <summary>
/// "Who is painting?": a big button for every child, their animal in their colour. With two children or more it
/// opens as the game starts and from the child's badge on the menu; a tap makes that child the painting one.
/// Past the grown-up check (its small button here, or the settings panel) it shows a button to add a child and
/// one to remove each, which asks twice and says where the paintings are kept.
/// </summary>
public sealed class WhoIsPaintingPanel : Component
{
    public const string RemoveQuestionKey = "profiles_remove_question";
    public const string RemoveSureKey = "profiles_remove_sure";
    public const string KeptKey = "profiles_kept";
    public const string NoneKey = "profiles_none";
    public const string NameHintKey = "profiles_name_hint";

    /// <summary>How long a choice waits for a save still being written before it gives up (saves answer well before).</summary>
    public const float ChoiceWaitSeconds = 60f;

    public SceneObject root = null!;
    public ChildSlot[] slots = [];
    public SceneObject addButton = null!;
    public SceneObject grownUpButton = null!;
    public AddChildCard addCard = null!;
    public ProfileQuestion question = null!;

    /// <summary>Lays the shown slots and the add button out; the number of buttons shown is handed in.</summary>
    public Action<int> arrange = _ => { };

    /// <summary>Where a removed child's paintings are copied: the pictures folder, found when asked.</summary>
    public Func<string?> picturesFolder = () => null;

    /// <summary>The menu's canvas: children change only while it is up, never inside a picture.</summary>
    public Canvas? menuCanvas;

    [Wired]
    public ChildPlaces? places;

    private bool _grownUp;
    private ChildProfile? _waitingFor;
    private float _waited;

    public bool IsOpen => root.ActiveSelf;

    public bool IsGrownUp => _grownUp;

    /// <summary>True while the menu shows (no picture open).</summary>
    public bool MenuIsUp => menuCanvas is { Enabled: true };

    /// <summary>Opens for the children: their buttons only.</summary>
    public void OpenForChildren() => Open(false);

    /// <summary>Asks the check, then opens with the buttons that add and remove a child.</summary>
    public void OpenForGrownUp() => GrownUpCheck.Ask(() => Open(true));

    public void ButtonGrownUp() => GrownUpCheck.Ask(() =>
    {
        _grownUp = true;
        Refresh();
    });

    public void Close()
    {
        addCard.Hide();
        question.Hide();
        _waitingFor = null;
        root.SetActive(false);
    }

    /// <summary>A tap on child <paramref name="index"/>'s button (from 0): that child paints now.</summary>
    public void ChildPressed(int index)
    {
        if (places is null || index >= places.Children.Count)
        {
            return;
        }

        var child = places.Children[index];
        slots[index].root.Transform.LocalScale = new Vector3(1.15f, 1.15f, 1);
        Tweens.Scale(slots[index].root.Transform, 1f, 0.25f);
        if (places.Choose(child) || !places.SavesInFlight)
        {
            Close();
        }
        else
        {
            // A painting still being written belongs to the child who painted it: the change waits for it.
            (_waitingFor, _waited) = (child, 0);
        }
    }

    public void AddPressed()
    {
        if (places is { CanAdd: true })
        {
            addCard.nameHint = Text(NameHintKey, "A name, typed by a grown-up (if you like)");
            addCard.Show(ChildLooks.FreeAnimal(places.Children), ChildLooks.FreeColour(places.Children), (animal, colour, name) =>
            {
                places.Add(animal, colour, name);
                Refresh();
            });
        }
    }

    /// <summary>Child <paramref name="index"/>'s remove button: asks, asks again, then removes.</summary>
    public void RemovePressed(int index)
    {
        if (places is null || index >= places.Children.Count || places.Children.Count < 2)
        {
            return;
        }

        var child = places.Children[index];
        var folder = picturesFolder() is { } pictures ? Path.Combine(pictures, ChildPaintings.KeptFolderName(child)) : null;
        var where = folder ?? places.FolderOf(child);
        question.Ask(child, Text(RemoveQuestionKey, "Remove this painter? Their paintings are copied into:") + "\n" + where, () =>
            question.Ask(child, Text(RemoveSureKey, "Really remove them? The game will not show their paintings any more."), () =>
            {
                places.Remove(child, folder, (copied, setAside) => question.Tell(child, copied == 0
                    ? Text(NoneKey, "There were no paintings to keep yet.")
                    : Text(KeptKey, "Their paintings are kept in:") + "\n" + (copied is null ? setAside ?? places.FolderOf(child) : where)));
                Refresh();
            }));
    }

    protected override void OnCreated() => root.SetActive(false);

    protected override void OnEnabled()
    {
        if (places is not null)
        {
            places.Changed += Refresh;
        }
    }

    protected override void OnDisabled()
    {
        if (places is not null)
        {
            places.Changed -= Refresh;
        }
    }

    protected override void OnFirstFrame()
    {
        if (places is { AsksWhoIsPainting: true })
        {
            OpenForChildren();
        }
    }

    protected override void Update()
    {
        if (_waitingFor is not { } child || places is null)
        {
            return;
        }

        _waited += World.Time.DeltaTime;
        if (!places.SavesInFlight || _waited > ChoiceWaitSeconds)
        {
            // Never a screen that waits for ever: past the wait the child who was painting stays.
            _waitingFor = null;
            places.Choose(child);
            Close();
        }
    }

    private void Open(bool grownUp)
    {
        _grownUp = grownUp;
        root.SetActive(true);
        Refresh();
        // The animals pop in.
        foreach (var slot in slots.Where(s => s.root.ActiveSelf))
        {
            slot.root.Transform.LocalScale = new Vector3(0.6f, 0.6f, 1);
            Tweens.Scale(slot.root.Transform, 1f, 0.35f);
        }
    }

    private void Refresh()
    {
        if (places is null || !IsOpen)
        {
            return;
        }

        var children = places.Children;
        for (var i = 0; i < slots.Length; i++)
        {
            if (i < children.Count)
            {
                slots[i].Show(children[i], _grownUp && children.Count > 1);
            }
            else
            {
                slots[i].Hide();
            }
        }

        var adding = _grownUp && places.CanAdd;
        addButton.SetActive(adding);
        grownUpButton.SetActive(!_grownUp);
        arrange(children.Count + (adding ? 1 : 0));
    }

    private static string Text(string key, string fallback) => Language.GetContent(key) ?? fallback;
}
