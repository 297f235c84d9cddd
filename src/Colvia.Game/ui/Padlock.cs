using Colvia.Engine;
using Colvia.Engine.Graphics;
using Colvia.Engine.UI;

namespace Colvia.UserInterface;

/// <summary>The small padlock on the painting screen: shows whether the toddler lock is on, and a press asks to turn it.</summary>
public sealed class Padlock : Component
{
    [Wired]
    public Image icon = null!;

    [Wired]
    public Image background = null!;

    public Sprite? lockedIcon;
    public Sprite? unlockedIcon;
    public Color lockedColour = Color.White;
    public Color unlockedColour = Color.White;

    private ToddlerLock? _lock;

    /// <summary>What the padlock shows now.</summary>
    public bool ShowsLocked { get; private set; }

    public void Press() => Lock.AskToTurn();

    protected override void OnEnabled()
    {
        Lock.Changed += Show;
        Show(Lock.IsOn);
    }

    protected override void OnDisabled() => Lock.Changed -= Show;

    private ToddlerLock Lock => _lock ??= ToddlerLock.Of(World);

    private void Show(bool locked)
    {
        ShowsLocked = locked;
        icon.Sprite = locked ? lockedIcon : unlockedIcon;
        background.Color = locked ? lockedColour : unlockedColour;
    }
}

/// <summary>A padlock that only shows while the toddler lock is on (the menu's).</summary>
public sealed class LockSign : Component
{
    [Wired]
    public SceneObject sign = null!;

    protected override void OnEnabled()
    {
        ToddlerLock.Of(World).Changed += Show;
        Show(ToddlerLock.Of(World).IsOn);
    }

    protected override void OnDisabled() => ToddlerLock.Of(World).Changed -= Show;

    private void Show(bool locked) => sign.SetActive(locked);
}
