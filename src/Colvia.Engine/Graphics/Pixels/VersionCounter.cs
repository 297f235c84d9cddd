namespace Colvia.Engine.Graphics;

/// <summary>
/// Hands out pixel versions, increasing across all textures so that a new picture never repeats an old number.
/// Each new version marks the current world's frame changed (written pixels must be drawn); the counter is the
/// process's, the mark goes only to the world of the flow that wrote, so one world's painting never wakes another.
/// </summary>
internal static class VersionCounter
{
    private static long _last;

    public static long Next()
    {
        FrameChanges.MarkCurrent();
        return Interlocked.Increment(ref _last);
    }
}
