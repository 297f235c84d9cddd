namespace Colvia.Engine;

/// <summary>
/// Tells the host whether the next frame needs drawing. The frame loop's systems mark what they moved, changed
/// or started (tweens, clips, particles, routines that resumed, first frames, loads, posted work, input,
/// builds); so do the setters of what is drawn (placement, colours, sprites and textures, texts, enabling, activating,
/// adding and destroying), so an update hook that moves nothing costs no frame; so does every new texture
/// version (pixels written in the world's flow of work, its background tasks included). A routine that only
/// waits, or a sound that plays, marks nothing: when nothing is new the host presents the last frame again and spends nothing.
/// </summary>
public sealed class FrameChanges
{
    // 1 when marked; background tasks mark too (their pixel writes), so it is set and taken atomically.
    private int _marked = 1;

    /// <summary>Notes that something drawn changed, moved or may have.</summary>
    public void Mark()
    {
        // Painting threads mark once per tile: reading first keeps them from fighting over the line.
        if (Volatile.Read(ref _marked) == 0)
        {
            Volatile.Write(ref _marked, 1);
        }
    }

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

    /// <summary>True when something was marked (pixels written included) since the last call; starts over.</summary>
    public bool Take() => Interlocked.Exchange(ref _marked, 0) == 1;
}
