using System.Numerics;
using Colvia.Engine;
using Colvia.Engine.Tweening;
using Colvia.Engine.UI;
using QumoTools.AudioManagement;

namespace QumoTools.QumoUI.SettingsPanel;

/// <summary>
/// The settings popup with the music and effects sliders. Any settings button opens it (it grows and flies
/// from its resting place to the middle of the screen in half a second); its close button, usable once it
/// has fully opened, sends it back and announces <see cref="SettingsPanelClosed"/> when it has shrunk away.
/// Positions are layout units of the panel's parent, so a window resized meanwhile still centres it.
/// </summary>
public sealed class SettingsPanel : Component
{
    public const float AnimationDuration = 0.5f;

    public RectTransform settingsPanel = null!;
    public SceneObject panelRoot = null!;
    public Button disableButton = null!;
    public Slider musicSlider = null!;
    public Slider sfxSlider = null!;
    public RectTransform sfxSliderFillRect = null!;
    public RectTransform musicSliderFillRect = null!;
    public CustomAudioSettings audioSettings = null!;
    public SettingsButtonPressed onSettingsButtonPressed = null!;
    public SettingsPanelClosed onSettingsPanelClosed = null!;

    private Vector2 _panelStartPos;
    private bool _active;

    /// <summary>True while the panel is opening, open or closing.</summary>
    public bool IsActive => _active;

    /// <summary>Places a slider's fill: a full slider puts it at 0, an empty one a whole width to the left.</summary>
    public static void PlaceFill(RectTransform fill, float value)
    {
        var w = fill.SizeDelta.X;
        var v = Volumes.Clamp(value);
        fill.AnchoredPosition = new Vector2((w * v) - w, 0);

        // The coloured bar inside the fill is cut at the track's left end (the interface draws no masks).
        if (fill.ChildCount > 0 && fill.GetChild(0) is RectTransform bar)
        {
            bar.SizeDelta = new Vector2(Math.Max(w * v, fill.SizeDelta.Y * 0.8f), bar.SizeDelta.Y);
        }
    }

    public void ActivateSettingsPanel()
    {
        if (_active)
        {
            return;
        }

        musicSlider.SetValueWithoutNotify(audioSettings.MusicVolume);
        PlaceFill(musicSliderFillRect, musicSlider.Value);
        sfxSlider.SetValueWithoutNotify(audioSettings.SFXVolume);
        PlaceFill(sfxSliderFillRect, sfxSlider.Value);
        panelRoot.SetActive(true);
        _active = true;
        settingsPanel.LocalScale = Vector3.Zero;
        settingsPanel.AnchoredPosition = _panelStartPos;
        settingsPanel.SceneObject.SetActive(true);
        Tweens.Scale(settingsPanel, 1f, AnimationDuration).OnComplete(() => disableButton.Interactable = true);
        Tweens.AnchoredPosition(settingsPanel, Vector2.Zero, AnimationDuration);
    }

    public void DisableSettingsPanel()
    {
        if (!_active)
        {
            return;
        }

        disableButton.Interactable = false;
        Tweens.AnchoredPosition(settingsPanel, _panelStartPos, AnimationDuration);
        Tweens.Scale(settingsPanel, 0f, AnimationDuration).OnComplete(() =>
        {
            onSettingsPanelClosed.Broadcast();
            settingsPanel.SceneObject.SetActive(false);
            _active = false;
            panelRoot.SetActive(false);
        });
    }

    public void SetMusicVolume()
    {
        audioSettings.SetMusicVolume(musicSlider.Value);
        PlaceFill(musicSliderFillRect, musicSlider.Value);
    }

    public void SetSfxVolume()
    {
        audioSettings.SetSfxVolume(sfxSlider.Value);
        PlaceFill(sfxSliderFillRect, sfxSlider.Value);
    }

    protected override void OnCreated()
    {
        _active = false;
        panelRoot.SetActive(false);
        disableButton.Interactable = false;
        settingsPanel.SceneObject.SetActive(false);
        disableButton.OnClick.AddListener(DisableSettingsPanel);
        musicSlider.OnValueChanged.AddListener(_ => SetMusicVolume());
        sfxSlider.OnValueChanged.AddListener(_ => SetSfxVolume());
    }

    protected override void OnFirstFrame()
    {
        onSettingsButtonPressed.RegisterListener(ActivateSettingsPanel);
        _panelStartPos = settingsPanel.AnchoredPosition;
    }

    protected override void OnDestroyed() => onSettingsButtonPressed?.RemoveListener(ActivateSettingsPanel);
}
