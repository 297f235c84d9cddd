using Colvia.BroadcastChannels.SceneTransition;
using Colvia.Engine;
using Colvia.Engine.UI;

namespace Colvia.SceneManagement;

/// <summary>
/// The home button over the painting screen until the full in-game screen takes its place: its canvas is on
/// from the end of the game transition to the start of the menu transition, and its button goes back to the menu.
/// </summary>
public sealed class BackToMenuBar : Component
{
    public Canvas barCanvas = null!;
    public Button homeButton = null!;
    public GameTransitionEnded onGameTransitionEnded = null!;
    public MenuTransitionStarted onMenuTransitionStarted = null!;

    public void Show() => barCanvas.Enabled = true;

    public void Hide() => barCanvas.Enabled = false;

    public void GoHome() => SceneLoader.Instance?.StartMenuTransition();

    protected override void OnCreated()
    {
        Hide();
        homeButton.OnClick.AddListener(GoHome);
    }

    protected override void OnEnabled()
    {
        onGameTransitionEnded.RegisterListener(Show);
        onMenuTransitionStarted.RegisterListener(Hide);
    }

    protected override void OnDisabled()
    {
        onGameTransitionEnded.RemoveListener(Show);
        onMenuTransitionStarted.RemoveListener(Hide);
    }
}
