using Colvia.Engine;
using Colvia.Engine.Graphics;
using Colvia.Engine.UI;

namespace Colvia.UserInterface;

/// <summary>
/// The paintings full screen, one after another: each fades in over the last, stays a while, and the show goes
/// round until a tap or Escape ends it. The menu's music plays on under it. It shows the gallery's own textures.
/// </summary>
public sealed class GallerySlideshow : Component
{
    public const float ShowSeconds = 4f;
    public const float FadeSeconds = 1.2f;

    public SceneObject root = null!;

    /// <summary>The painting shown; the one fading in lies over it.</summary>
    public RawImage back = null!;
    public RawImage front = null!;

    private IReadOnlyList<TextureBase> _paintings = [];
    private Routine? _show;

    public bool IsPlaying => root.ActiveSelf;

    /// <summary>The painting that is (or is becoming) the one on screen.</summary>
    public int Current { get; private set; }

    public void Play(IReadOnlyList<TextureBase> paintings)
    {
        ArgumentNullException.ThrowIfNull(paintings);
        if (paintings.Count == 0)
        {
            Log.Info("There are no paintings for a slideshow.");
            return;
        }

        _paintings = paintings;
        root.SetActive(true);
        _show?.Stop();
        _show = StartRoutine(Show());
    }

    public void Stop()
    {
        _show?.Stop();
        _show = null;
        _paintings = [];
        back.Texture = null;
        front.Texture = null;
        root.SetActive(false);
    }

    /// <inheritdoc />
    protected override void OnCreated() => root.SetActive(false);

    /// <inheritdoc />
    protected override void OnDisabled() => Stop();

    private IEnumerator<Wait> Show()
    {
        Current = 0;
        back.Texture = _paintings[0];
        front.Enabled = false;
        while (true)
        {
            yield return Wait.Seconds(ShowSeconds);
            if (_paintings.Count < 2)
            {
                continue;
            }

            Current = (Current + 1) % _paintings.Count;
            front.Texture = _paintings[Current];
            front.Enabled = true;
            for (var t = 0f; t < FadeSeconds; t += World.Time.DeltaTime)
            {
                front.Color = new Color(1, 1, 1, Math.Clamp(t / FadeSeconds, 0, 1));
                yield return Wait.NextFrame;
            }

            back.Texture = front.Texture;
            front.Enabled = false;
        }
    }
}
