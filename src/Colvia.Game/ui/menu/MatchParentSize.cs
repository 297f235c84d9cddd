using Colvia.Engine;
using Colvia.Engine.UI;

namespace Colvia.UserInterface;

/// <summary>Keeps a centred rectangle exactly as big as its parent, so a panel can slide by its own height at any window size.</summary>
public sealed class MatchParentSize : Component
{
    private RectTransform? _parent;

    protected override void OnEnabled()
    {
        _parent = (Transform as RectTransform)?.ParentRect;
        if (_parent is not null)
        {
            _parent.SizeChanged += Follow;
        }

        Follow();
    }

    protected override void OnDisabled()
    {
        if (_parent is not null)
        {
            _parent.SizeChanged -= Follow;
        }
    }

    private void Follow()
    {
        if (Transform is RectTransform rect && _parent is not null)
        {
            rect.SizeDelta = _parent.Size;
        }
    }
}
