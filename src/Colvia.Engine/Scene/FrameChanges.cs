using Colvia.Engine.Graphics;

namespace Colvia.Engine;

/// <summary>
/// Tells the host whether the next frame needs drawing. The frame loop's systems mark what they moved, changed
/// or started (tweens, clips, particles, routines that resumed, first frames, loads, posted work, input,
/// builds); so do the setters of what is drawn (placement, colours, pictures, texts, enabling, activating,
/// adding and destroying), so an update hook that moves nothing costs no frame; pixel writes show as new
/// texture versions. A routine that only waits, or a sound that
/// plays, marks nothing: when nothing is new the host presents the last frame again and spends nothing.
/// </summary>
public sealed class FrameChanges
{
    private bool _marked = true;
    private long _seenPixels = -1;

    /// <summary>Notes that something drawn changed, moved or may have.</summary>
    public void Mark() => _marked = true;

    /// <summary>Marks the current world's frame changed (for setters of what is drawn).</summary>
    internal static void MarkCurrent() => World.CurrentOrNull?.Changes.Mark();

    /// <summary>Sets a drawn property, marking the current world's frame changed when the value differs.</summary>
    internal static void Set<T>(ref T field, T value)
    {
        if (!EqualityComparer<T>.Default.Equals(field, value))
        {
            field = value;
            MarkCurrent();
        }
    }

    /// <summary>True when something was marked or any pixels were written since the last call; starts over.</summary>
    public bool Take()
    {
        var pixels = VersionCounter.Last;
        var changed = _marked || pixels != _seenPixels;
        _marked = false;
        _seenPixels = pixels;
        return changed;
    }
}
