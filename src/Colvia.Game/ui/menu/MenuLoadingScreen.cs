using System.Numerics;
using Colvia.Engine;
using Colvia.Engine.UI;

namespace Colvia.UserInterface;

/// <summary>
/// What the child sees while the drawing tables fetch their thumbnails: a bouncing brush and a bar that
/// fills as the tables get ready. It goes away the moment the menu is shown.
/// </summary>
public sealed class MenuLoadingScreen : Component
{
    public UI_Manager uiManager = null!;
    public Canvas loadingCanvas = null!;
    public RectTransform progressFill = null!;
    public float progressFullWidth = 600f;
    public RectTransform bouncingIcon = null!;

    /// <summary>The fraction of tables ready, as last shown.</summary>
    public float ShownProgress { get; private set; }

    protected override void OnEnabled() => Show();

    protected override void Update() => Show();

    private void Show()
    {
        if (uiManager.HasShownMenu)
        {
            loadingCanvas.Enabled = false;
            Enabled = false;
            return;
        }

        var (ready, total) = uiManager.TablesLoaded;
        ShownProgress = total == 0 ? 0f : (float)ready / total;
        progressFill.SizeDelta = new Vector2(MathF.Max(progressFill.SizeDelta.Y, progressFullWidth * ShownProgress), progressFill.SizeDelta.Y);
        var bounce = MathF.Abs(MathF.Sin((float)World.Time.Time * 4f));
        bouncingIcon.AnchoredPosition = new Vector2(bouncingIcon.AnchoredPosition.X, 30f * bounce);
        bouncingIcon.LocalRotation = MathF.Sin((float)World.Time.Time * 2f) * 10f;
    }
}
