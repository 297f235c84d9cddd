using Colvia.Engine.Graphics;

namespace Colvia.Data;

// The menu's tables keep their thumbnails (a megabyte each) while a picture is painted, when none of them is seen:
// they are parked then, deflated to some tens of kilobytes, and inflate again when the menu draws them.
public sealed partial class LevelData
{
    private static readonly List<WeakReference<Texture>> _handedOut = [];

    /// <summary>Parks every thumbnail handed out for the menu, off the main thread; each inflates when next read.</summary>
    public static void ParkTableThumbnails()
    {
        Texture[] live;
        lock (_handedOut)
        {
            _handedOut.RemoveAll(w => !w.TryGetTarget(out var t) || t.IsDestroyed);
            live = [.. _handedOut.Select(w => w.TryGetTarget(out var t) ? t : null).OfType<Texture>()];
        }

        if (live.Length > 0)
        {
            ThreadPool.QueueUserWorkItem(_ =>
            {
                foreach (var texture in live)
                {
                    texture.Park();
                }

                // Their pixels are large objects, let go only by a full collection: one in the background, now, while
                // the picture is being built, rather than after it has added its own.
                GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: false);
            });
        }
    }

    private static Texture? HandedOut(Texture? texture)
    {
        if (texture is not null)
        {
            lock (_handedOut)
            {
                if (!_handedOut.Exists(w => w.TryGetTarget(out var t) && ReferenceEquals(t, texture)))
                {
                    _handedOut.Add(new WeakReference<Texture>(texture));
                }
            }
        }

        return texture;
    }
}
