using Colvia.Engine;
using Colvia.Services.DeviceBridge;
using QumoTools.RateUs;

namespace Colvia.UserInterface;

/// <summary>
/// The game's own answer to a share chooser on a desktop: two big buttons, open the picture in the image
/// viewer or show it in its folder, and a close button. It stands ready while the painting screen is loaded.
/// Both start another program, so both wait for the grown-up check; the chooser closes when the check opens.
/// When the machine has no program for either, the picture is kept another way (<see cref="onNothingOpened"/>).
/// </summary>
public sealed class ShareChooserPanel : Component
{
    /// <summary>What is shown and hidden.</summary>
    public SceneObject root = null!;

    /// <summary>Runs when neither a viewer nor a file manager could be started (the level end saves the picture to the pictures folder).</summary>
    public Action? onNothingOpened;

    private ShareChoice? _choice;

    /// <summary>True while the chooser is on screen.</summary>
    public bool IsShown => root.ActiveSelf;

    public void Show(ShareChoice choice)
    {
        _choice = choice;
        root.SetActive(true);
    }

    public void ButtonOpenInViewer() => Choose(c => c.OpenInViewer());

    public void ButtonShowInFolder() => Choose(c => c.ShowInFolder());

    public void Hide()
    {
        _choice = null;
        root.SetActive(false);
    }

    private void Choose(Func<ShareChoice, bool> open)
    {
        if (_choice is not { } choice)
        {
            Hide();
            return;
        }

        Hide();
        GrownUpCheck.Ask(() =>
        {
            if (!open(choice))
            {
                onNothingOpened?.Invoke();
            }
        });
    }

    /// <inheritdoc />
    protected override void OnCreated() => root.SetActive(false);

    /// <inheritdoc />
    protected override void OnEnabled()
    {
        if (Activity.Current is DesktopActivity desktop)
        {
            desktop.Chooser = Show;
        }
    }

    /// <inheritdoc />
    protected override void OnDisabled()
    {
        if (Activity.Current is DesktopActivity desktop && desktop.Chooser == Show)
        {
            desktop.Chooser = null;
        }

        Hide();
    }
}
