namespace Colvia.Engine.Graphics;

/// <summary>Hands out pixel versions, increasing across all textures so that a new picture never repeats an old number.</summary>
internal static class VersionCounter
{
    private static long _last;

    public static long Next() => Interlocked.Increment(ref _last);

    /// <summary>The number handed out last (a change here means some pixels changed somewhere).</summary>
    public static long Last => Interlocked.Read(ref _last);
}
