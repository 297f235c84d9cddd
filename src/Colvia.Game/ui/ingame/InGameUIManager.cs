using Colvia.BroadcastChannels.SceneTransition;
using Colvia.BroadcastChannels.UIChannels;
using Colvia.Data;
using Colvia.Engine;
using Colvia.Engine.Graphics;
using Colvia.Engine.UI;
using Colvia.SceneManagement;
using QumoTools.QumoUI.SettingsPanel;
using QumoTools.TexturePaintSystem.Core;

namespace Colvia.UserInterface;

/// <summary>
/// The painting screen's one controller: brings the button bars in when a picture opens and out when the
/// player leaves, decides which tool panels are open together, picks the painter's tool and colour through
/// the channels, and runs the level end: analytics, confetti, the save, then the level end panel once both
/// the thumbnail is shown and the confetti's event has fired.
/// </summary>
public sealed partial class InGameUIManager : Component
{
    public const float OpenSeconds = 0.5f;
    public const float SideCloseSeconds = 0.3f;
    public const float ColorCloseSeconds = 0.4f;
    public const float LevelEndCloseSeconds = 0.5f;
    public const float NextCloseSeconds = 0.8f;
    public const float LevelEndOpenSeconds = 0.25f;

    /// <summary>The share of the confetti's life time after which the level end may open.</summary>
    public const float ConfettiEventAt = 0.8f;

    public Image colorDisplayerImage = null!;
    public LevelDataHolder levelDataHolder = null!;
    public UIPanel levelEndPanel = null!;
    public UIPanel brushEditorPanel = null!;
    public UIPanel brushTextureSelectorCanvas = null!;
    public UIPanel brushColorSelectorCanvas = null!;
    public UIPanel brushButtonsPanel = null!;
    public UIPanel eraserPanel = null!;
    public UIPanel mainButtonsPanel = null!;
    public TexturePaintModule eraserPaintModule = null!;
    public TexturePaintModule basicLinePaintModule = null!;
    public TexturePaintModule? fillPaintModule;
    public TexturePaintModule textureBrushPaintModule = null!;
    public MenuTransitionStarted onMenuTransitionStarted = null!;
    public GameTransitionEnded onGameTransitionEnded = null!;
    public LevelCompleted onLevelCompleted = null!;
    public PaintStarted onPaintStarted = null!;
    public LevelImagePaintCompleted onLevelImagePaintCompleted = null!;
    public ActivePaintModuleDemanded onActivePaintModuleDemanded = null!;
    public SwitchActivePaintModuleDemanded onSwitchActivePaintModuleDemanded = null!;
    public SettingsButtonPressed onSettingsButtonPressed = null!;
    public ResetButtonPressed onResetButtonPressed = null!;

    /// <summary>Makes the reset button ask before it clears; without it a press resets at once.</summary>
    public ResetConfirmation? resetConfirmation;

    /// <summary>Tells the child when a picture could not be kept.</summary>
    public SavedImageFeedbackPanel? savedImageFeedbackPanel;

    /// <summary>Broadcast by the level storage when a save could not reach the disk.</summary>
    public LevelImageSaveFailed? onLevelImageSaveFailed;

    /// <summary>The picture next opens after the given one (null after its category's last): the menu's order.</summary>
    public Func<LevelData, LevelData?>? followingPicture;

    private readonly List<UIPanel> _currentOpenPanels = new();
    private TexturePaintModule? _activePaintModule;
    private TexturePaintModule? _previousPaintModule;
    private Color? _chosenColour;
    private bool _confettiPlaying;
    private float _timeSpentInLevel;
    private Routine? _levelEndWait;

    /// <summary>The tool panels this manager opened and has not closed yet, in the order they were added.</summary>
    public IReadOnlyList<UIPanel> CurrentOpenPanels => _currentOpenPanels;

    /// <summary>The tool eraser mode goes back to, or null.</summary>
    public TexturePaintModule? PreviousPaintModule => _previousPaintModule;

    /// <summary>The colour the child last chose, which the painting tools take (the line tool's until one is chosen).</summary>
    public Color ChosenColour => _chosenColour ?? basicLinePaintModule.GetBrushColor();

    /// <summary>True from done until the confetti's event.</summary>
    public bool ConfettiPlaying => _confettiPlaying;

    /// <summary>The painter's answer to a demand.</summary>
    public void DemandActivePaintModule(TexturePaintModule? module) => _activePaintModule = module;

    /// <inheritdoc />
    protected override void OnEnabled()
    {
        if (_currentOpenPanels.Count > 0)
        {
            CloseListed(SideCloseSeconds);
        }

        onMenuTransitionStarted.RegisterListener(DisableInGameUI);
        onGameTransitionEnded.RegisterListener(EnableInGameUI);
        onPaintStarted.RegisterListener(CloseAllOpenedPanels);
        onSwitchActivePaintModuleDemanded.RegisterListener<TexturePaintModule?>(ShowActiveTool);
        onLevelCompleted.RegisterListener(SetLevelEndPanel);
        onLevelImageSaveFailed?.RegisterListener<LevelData>(SaveFailed);
    }

    /// <inheritdoc />
    protected override void OnDisabled()
    {
        onMenuTransitionStarted.RemoveListener(DisableInGameUI);
        onGameTransitionEnded.RemoveListener(EnableInGameUI);
        onPaintStarted.RemoveListener(CloseAllOpenedPanels);
        onSwitchActivePaintModuleDemanded.RemoveListener<TexturePaintModule?>(ShowActiveTool);
        onLevelCompleted.RemoveListener(SetLevelEndPanel);
        onLevelImageSaveFailed?.RemoveListener<LevelData>(SaveFailed);
    }

    private bool Demand()
    {
        _activePaintModule = null;
        onActivePaintModuleDemanded.Broadcast<Action<TexturePaintModule?>>(DemandActivePaintModule);
        return _activePaintModule != null;
    }

    private void SwitchTo(TexturePaintModule? module) => onSwitchActivePaintModuleDemanded.Broadcast(module);

    /// <summary>Closes every listed panel except <paramref name="skip"/>, then empties the list.</summary>
    private void CloseListed(float seconds, UIPanel? skip = null)
    {
        foreach (var panel in _currentOpenPanels.ToArray())
        {
            if (!ReferenceEquals(panel, skip))
            {
                panel.Close(seconds, null);
            }
        }

        _currentOpenPanels.Clear();
    }

    private static void Block() => TouchBlocking.Set(true, nameof(InGameUIManager));

    private static void Unblock() => TouchBlocking.Set(false, nameof(InGameUIManager));

    private static void WarnNoAnswer() => Log.Warning(BrushEditorPanel.NoAnswerWarning);
}
