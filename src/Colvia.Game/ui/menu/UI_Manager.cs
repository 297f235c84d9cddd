/*
 * Brings up the main menu after loading and moves between the category panel, a category's tables
 * and the game scene. On the first frame it asks the level holders to fill their tables, and the
 * canvas stays off until the last holder reports or a timeout runs out; both paths end in
 * EnableMenuCanvas, which a menu transition also triggers later. Opening a category or going back
 * slides two panels at once, with touches blocked under this class's name until the incoming panel
 * is fully open. StartLevel loads the game scene, and the menu canvas goes off only when the game
 * transition has ended.
 */
using Colvia.BroadcastChannels.SceneTransition;
using Colvia.BroadcastChannels.UIChannels;
using Colvia.Engine;
using Colvia.Engine.Tweening;
using Colvia.Engine.UI;
using Colvia.Data;
using Colvia.LevelSystem;
using Colvia.Localization;
using Colvia.SceneManagement;
using QumoTools.QumoUI.SettingsPanel;

namespace Colvia.UserInterface;

/// <summary>
/// The main menu: shown once every drawing table has its thumbnail, on the category panel; category buttons
/// open a category's tables, a table's play button opens its picture in the game scene.
/// </summary>
public sealed class UI_Manager : Component
{
    /// <summary>
    /// Seconds, shared by the panel slides and the scaling of the main menu button so that they run
    /// side by side.
    /// </summary>
    private const float PanelDuration = 1f;

    /// <summary>Game seconds the menu waits for the drawing tables' thumbnails before it shows anyway.</summary>
    public const int TablesWaitTimeout = 10;

    public Canvas menuCanvas = null!;
    public Image languageImage = null!;
    public SceneObject mainMenuButton = null!;
    public UIPanel menuPanel = null!;
    public UIPanel animalsLevelHolderPanel = null!;
    public UIPanel toysLevelHolderPanel = null!;
    public UIPanel heroesLevelHolderPanel = null!;
    public UIPanel[] levelHolderPanels = [];
    public LevelHolderPanel[] levelHolders = [];
    public GameTransitionEnded onGameTransitionEnded = null!;
    public MenuTransitionStarted onMenuTransitionStarted = null!;
    public DrawingTableButtonPressed onDrawingTableButtonPressed = null!;
    public SettingsButtonPressed onSettingsButtonPressed = null!;

    /// <summary>"My paintings", opened from its card as a category is.</summary>
    public UIPanel? galleryPanel;

    /// <summary>
    /// The panel OpenCategory last opened, or the page EnableMenuCanvas restored. Going back to the
    /// categories leaves it set; a loaded level or a fresh show of the menu clears it.
    /// </summary>
    private UIPanel? _activeLevelsPanel;
    /// <summary>
    /// Holders that have not yet reported; the menu shows when this reaches zero.
    /// </summary>
    private int _totalLevelHolderToSet;

    /// <summary>How many drawing tables have their thumbnail, out of how many.</summary>
    public (int Ready, int Total) TablesLoaded =>
        (levelHolders.Sum(h => h.TablesReady), levelHolders.Sum(h => h.TablesTotal));

    /// <summary>True once the menu has been shown for the first time.</summary>
    public bool HasShownMenu { get; private set; }

    public void AnimalsModButton() => OpenCategory(animalsLevelHolderPanel);

    public void ToyModButton() => OpenCategory(toysLevelHolderPanel);

    public void SuperHeroesModButton() => OpenCategory(heroesLevelHolderPanel);

    /// <summary>Opens the tables of the category at this menu position.</summary>
    public void OpenCategoryAt(int index)
    {
        // A position without a panel is ignored, so a button beyond the configured categories does
        // nothing.
        if (index >= 0 && index < levelHolderPanels.Length)
        {
            OpenCategory(levelHolderPanels[index]);
        }
    }

    public void OpenGallery()
    {
        if (galleryPanel != null)
        {
            OpenCategory(galleryPanel);
        }
    }

    public void MainMenuButton()
    {
        if (_activeLevelsPanel == null)
        {
            return;
        }

        TouchBlocking.Set(true, nameof(UI_Manager));
        // The button is switched off only after it has shrunk, otherwise it would vanish at once.
        Tweens.Scale(mainMenuButton.Transform, 0f, PanelDuration).OnComplete(() => mainMenuButton.SetActive(false));
        _activeLevelsPanel!.Close(PanelDuration, null);
        menuPanel.Open(PanelDuration, () => TouchBlocking.Set(false, nameof(UI_Manager)));
    }

    public void ButtonChangeLanguage() => Language.SwitchLanguage();

    public void ButtonSettings() => onSettingsButtonPressed.Broadcast();

    public void StartLevel(LevelData targetLevel)
    {
        TouchBlocking.Set(true, nameof(UI_Manager));
        var loader = SceneLoader.Instance;
        if (loader == null)
        {
            Log.Error("UI_Manager: no scene loader is loaded; the picture cannot be opened.");
            // The menu stays on screen in this case, so the block taken above must be lifted or
            // its buttons would stay dead.
            TouchBlocking.Set(false, nameof(UI_Manager));
            return;
        }

        // The level is handed over before the transition starts, and the transition starts even
        // when no level manager is found. The panels then close without sliding.
        loader!.LoadGameScene(() =>
        {
            if (LevelManager.Instance is { } levels && levels != null)
            {
                levels.LoadLevel(targetLevel);
            }
            else
            {
                Log.Error("UI_Manager: no level manager is loaded; the game scene stays empty.");
            }

            SceneLoader.Instance?.StartGameTransition();
            menuPanel.CloseImmediate();
            if (_activeLevelsPanel != null)
            {
                _activeLevelsPanel!.CloseImmediate();
                _activeLevelsPanel = null;
            }
        });
    }

    /// <summary>
    /// Resets the menu to a known state: every category panel closed, then exactly one page opened
    /// without animation. It serves both the first show and each return from a picture.
    /// </summary>
    public void EnableMenuCanvas()
    {
        mainMenuButton.SetActive(false);
        menuCanvas.Enabled = true;
        _activeLevelsPanel = null;
        // The named panels may also be in the array; Distinct keeps each from being closed twice.
        foreach (var panel in levelHolderPanels.Append(animalsLevelHolderPanel).Append(toysLevelHolderPanel).Append(heroesLevelHolderPanel).Distinct())
        {
            // With fewer than three categories some of the named panels are not there.
            if (panel is not null)
            {
                panel.CloseImmediate();
            }
        }
        // On the way to the next picture its category's page is what shows between the two.
        if (SceneLoader.Instance?.NextPicture is { } next && PanelHolding(next) is { } page)
        {
            _activeLevelsPanel = page;
            // No growing tween runs on this path, and an earlier one may have left the button at
            // scale zero, so full size is set directly.
            mainMenuButton.Transform.LocalScale = System.Numerics.Vector3.One;
            mainMenuButton.SetActive(true);
            page.OpenImmediate();
        }
        else
        {
            menuPanel.OpenImmediate();
        }

        if (!HasShownMenu)
        {
            HasShownMenu = true;
            var (_, total) = TablesLoaded;
            Log.Info($"Menu shown with {total} pictures, {World.Time.FrameCount} frames after start");
        }
    }

    public void DisableMenuCanvas() => menuCanvas.Enabled = false;

    public void SetCurrentLanguageIcon() => languageImage.Sprite = Language.GetLanguageIcon(Language.CurrentLanguage ?? "");

    protected override void OnCreated()
    {
        menuCanvas.Enabled = false;
        SetCurrentLanguageIcon();
        mainMenuButton.SetActive(false);
    }

    protected override void OnEnabled()
    {
        onGameTransitionEnded.RegisterListener(DisableMenuCanvas);
        onMenuTransitionStarted.RegisterListener(EnableMenuCanvas);
        onDrawingTableButtonPressed.RegisterListener<LevelData>(StartLevel);
        Language.OnLanguageChanged += SetCurrentLanguageIcon;
    }

    protected override void OnDisabled()
    {
        onGameTransitionEnded.RemoveListener(DisableMenuCanvas);
        onMenuTransitionStarted.RemoveListener(EnableMenuCanvas);
        onDrawingTableButtonPressed.RemoveListener<LevelData>(StartLevel);
        Language.OnLanguageChanged -= SetCurrentLanguageIcon;
    }

    protected override void OnFirstFrame() => SetLevels();

    private void SetLevels()
    {
        // The count must be complete before the loop, because a holder can report from inside
        // SetDrawingTables, as an empty one does. With three holders, one of them empty, it goes
        // from 3 to 2 while the loop is still running.
        _totalLevelHolderToSet = levelHolders.Length;
        if (_totalLevelHolderToSet == 0)
        {
            Log.Warning("UI_Manager has no level holders; the menu is shown at once.");
            EnableMenuCanvas();
            return;
        }

        foreach (var holder in levelHolders)
        {
            holder.SetDrawingTables(OnLevelHolderSettled);
        }

        // If every holder reported during the loop, the menu is already up and needs no timeout.
        if (!HasShownMenu)
        {
            StartRoutine(ShowMenuIfTablesHang());
        }
    }

    private void OnLevelHolderSettled()
    {
        _totalLevelHolderToSet--;
        // A last holder reporting after the timeout must not show the menu again, since that would
        // close a category opened in the meantime.
        if (_totalLevelHolderToSet == 0 && !HasShownMenu)
        {
            EnableMenuCanvas();
        }
    }

    // Every thumbnail read answers, but the menu never depends on it: after a while it shows what it has.
    private IEnumerator<Wait> ShowMenuIfTablesHang()
    {
        yield return Wait.Seconds(TablesWaitTimeout);
        if (!HasShownMenu)
        {
            var (ready, total) = TablesLoaded;
            Log.Warning($"UI_Manager: only {ready} of {total} drawing tables have their thumbnail after {TablesWaitTimeout} s; the menu is shown anyway.");
            EnableMenuCanvas();
        }
    }

    /// <summary>
    /// Finds the page by looking for a table with this level, inactive ones included. Null when no
    /// panel has it, and the caller then opens the category panel.
    /// </summary>
    private UIPanel? PanelHolding(LevelData level) => levelHolderPanels.FirstOrDefault(panel => panel != null
        && panel.SceneObject.GetComponentsInChildren<DrawingTableController>(includeInactive: true).Any(t => t.dependentLevel == level));

    private void OpenCategory(UIPanel panel)
    {
        TouchBlocking.Set(true, nameof(UI_Manager));
        _activeLevelsPanel = panel;
        // Starts from nothing so that the tween below has something to grow.
        mainMenuButton.Transform.LocalScale = System.Numerics.Vector3.Zero;
        mainMenuButton.SetActive(true);
        Tweens.Scale(mainMenuButton.Transform, 1f, PanelDuration);
        menuPanel.Close(PanelDuration, null);
        panel.Open(PanelDuration, () => TouchBlocking.Set(false, nameof(UI_Manager)));
    }
}
