using Colvia.Engine;
using Colvia.Engine.UI;
using static Velkin.BroadcastingSystem.BroadcastingButtonAnimator;

namespace Velkin.BroadcastingSystem;

/// <summary>
/// A button that needs no code of its own: a click broadcasts on a channel and runs extra actions; broadcasts
/// on other channels show or hide it. The component sits on a parent of the visible button, so it keeps its
/// listeners while the button is hidden. States: hidden, showing (growing, not clickable), shown, hiding
/// (shrinking, not clickable); a show request while hiding and a hide request while showing are ignored.
/// </summary>
public sealed class BroadcastingButton : Component
{
    /// <summary>The visible button, shown and hidden here; another object than this one (typically a child).</summary>
    public SceneObject ButtonObject { get; set; } = null!;

    public BroadcastChannel? channelToBroadcast;

    public UIEvent additionalEventOnClick = new();

    public BroadcastChannel[] activateChannels = [];

    public BroadcastChannel[] deactivateChannels = [];

    public bool deactivateButtonOnAwake = true;

    public ButtonAnimType animType;

    /// <summary>Animation progress per second: a show or hide lasts about 1 / animSpeed seconds.</summary>
    public float animSpeed = 1f;

    private BroadcastingButtonAnimator? _buttonAnimator;
    private Button? _button;
    private bool _isActive;

    /// <summary>True while the button counts as shown and clickable (also while it shrinks).</summary>
    public bool IsActive => _isActive;

    /// <summary>The UI button's click: broadcasts, then runs the extra actions, only while shown.</summary>
    public void OnClick()
    {
        if (!_isActive)
        {
            return;
        }

        channelToBroadcast?.Broadcast();
        additionalEventOnClick.Invoke();
    }

    public void TryDeactivateButton()
    {
        if (!_isActive)
        {
            return;
        }

        SetClickable(false);
        if (animType == ButtonAnimType.Scale && _buttonAnimator is { } animator)
        {
            animator.StartAnimatingButtonScale(animSpeed, 1, 0, () =>
            {
                ButtonObject.SetActive(false);
                _isActive = false;
            });
            return;
        }

        ButtonObject.SetActive(false);
        _isActive = false;
    }

    public void TryActivateButton()
    {
        if (_isActive)
        {
            return;
        }

        ButtonObject.SetActive(true);
        if (animType == ButtonAnimType.Scale && _buttonAnimator is { } animator)
        {
            animator.StartAnimatingButtonScale(animSpeed, 0, 1, () =>
            {
                _isActive = true;
                SetClickable(true);
            });
            return;
        }

        _isActive = true;
        SetClickable(true);
    }

    protected override void OnCreated()
    {
        _buttonAnimator = GetComponent<BroadcastingButtonAnimator>();
        if (animType == ButtonAnimType.Scale && _buttonAnimator is null)
        {
            Log.Warning($"BroadcastingButton '{SceneObject.Name}' is set to scale but has no animator; it shows and hides at once.");
        }

        _button = ButtonObject.GetComponent<Button>();
        if (_button is not null)
        {
            _button.OnClick.RemoveListener(OnClick);
            _button.OnClick.AddListener(OnClick);
        }

        _isActive = !deactivateButtonOnAwake;
        ButtonObject.SetActive(_isActive);
        SetClickable(_isActive);
    }

    protected override void OnEnabled()
    {
        foreach (var channel in deactivateChannels)
        {
            channel.RegisterListener(TryDeactivateButton);
        }

        foreach (var channel in activateChannels)
        {
            channel.RegisterListener(TryActivateButton);
        }
    }

    protected override void OnDisabled()
    {
        foreach (var channel in deactivateChannels)
        {
            channel.RemoveListener(TryDeactivateButton);
        }

        foreach (var channel in activateChannels)
        {
            channel.RemoveListener(TryActivateButton);
        }
    }

    private void SetClickable(bool clickable)
    {
        if (_button is not null)
        {
            _button.Interactable = clickable;
        }
    }
}
