using Colvia.Desktop.Rendering;

namespace Colvia.Desktop;

/// <summary>
/// For the frame report: the work of drawn frames (update to shown) apart for frames drawn whole and frames
/// drawn where they changed, with the share of the window the latter drew, and the check of partial redraws.
/// </summary>
internal sealed class RedrawCosts
{
    private readonly FrameStats _whole = new();
    private readonly FrameStats _partial = new();
    private readonly FrameStats _share = new();

    public void Add(ScreenComposer composer, double workMs, double windowPixels)
    {
        if (composer.LastWhole)
        {
            _whole.Add(workMs);
            return;
        }

        _partial.Add(workMs);
        _share.Add(100.0 * composer.DrawnPixels / Math.Max(1, windowPixels));
    }

    /// <summary>Forgets the frames measured so far.</summary>
    public void Restart()
    {
        _whole.Restart();
        _partial.Restart();
        _share.Restart();
    }

    public IEnumerable<string> Report(ScreenComposer composer)
    {
        yield return composer.InPlace switch
        {
            true => $"drawn straight into the back buffer, which kept its frame (checked every frame; {composer.BackBufferLosses} frames found it lost)",
            false when composer.BackBufferLosses > 0 => $"drawn through a kept layer after {composer.BackBufferLosses} frames found the back buffer lost",
            false => "drawn through a kept layer copied to the back buffer",
            null => "drawn whole every frame",
        };
        yield return _whole.Report("frames drawn whole, work from update to shown");
        yield return _partial.Report("frames drawn where they changed, work from update to shown");
        yield return _share.Report("  of the window drawn again by them, in percent (not ms)");
        var (frames, differing, pixels) = composer.Checked;
        yield return $"partial redraws checked against whole ones: {frames} frames, {differing} differing, {pixels} pixels differing";
    }
}
