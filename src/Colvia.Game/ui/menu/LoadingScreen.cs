using System.Numerics;
using Colvia.Engine;
using Colvia.Engine.UI;

namespace Colvia.UserInterface;

/// <summary>
/// What the child sees while the game gets its pictures ready: a bouncing brush and a bar that fills as the
/// work gets done. It switches itself off the moment its work is finished.
/// </summary>
public sealed class LoadingScreen : Component
{
    public Canvas loadingCanvas = null!;
    public RectTransform progressFill = null!;
    public float progressFullWidth = 600f;
    public RectTransform bouncingIcon = null!;

    /// <summary>How much of the work is done, out of how much.</summary>
    public Func<(int Ready, int Total)> progress = () => (0, 0);

    /// <summary>True once the screen may go.</summary>
    public Func<bool> finished = () => false;

    /// <summary>The fraction of the work done, as last shown.</summary>
    public float ShownProgress { get; private set; }

    protected override void OnEnabled() => Show();

    protected override void Update() => Show();

    private void Show()
    {
        if (finished())
        {
            loadingCanvas.Enabled = false;
            Enabled = false;
            return;
        }

        var (ready, total) = progress();
        ShownProgress = total <= 0 ? 0f : Math.Clamp((float)ready / total, 0f, 1f);
        var height = progressFill.SizeDelta.Y;
        progressFill.SizeDelta = new Vector2(MathF.Max(height, progressFullWidth * ShownProgress), height);
        var t = (float)World.Time.RealTime;
        bouncingIcon.AnchoredPosition = new Vector2(bouncingIcon.AnchoredPosition.X, 30f * MathF.Abs(MathF.Sin(t * 4f)));
        bouncingIcon.LocalRotation = MathF.Sin(t * 2f) * 10f;
    }
}
