using Colvia.Engine.Graphics;

namespace Colvia.Engine;

/// <summary>
/// Tells the host whether the next frame needs drawing. The frame loop's systems mark what they moved, changed
/// or started (tweens, clips, particles, routines that resumed, updates, first frames, loads, posted work,
/// input, builds); pixel writes show as new texture versions. A routine that only waits, or a sound that
/// plays, marks nothing: when nothing is new the host presents the last frame again and spends nothing.
/// </summary>
public sealed class FrameChanges
{
    private bool _marked = true;
    private long _seenPixels = -1;

    /// <summary>Notes that something drawn changed, moved or may have.</summary>
    public void Mark() => _marked = true;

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
