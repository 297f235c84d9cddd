namespace Colvia.Desktop;

// Showing a drawn frame: the whole back buffer swapped in, or only the rectangles drawn again where the back buffer
// keeps the frame; then the frame's figures and what the start-up report waits for.
internal sealed partial class DesktopHost
{
    protected override void EndDraw()
    {
        _motion.Submitted(_clock.Now);
        var disposals = _textures.Disposals;
        var pp = GraphicsDevice.PresentationParameters;
        if (_composer.DrawnInPlace is { } drawn && _partialPresent is not null && disposals == _disposalsFreed)
        {
            // Only what was drawn again goes to the window. MonoGame frees disposed copies in its present, so while
            // any wait for that, frames are swapped as ever.
            _partialPresent.Show(drawn, pp.BackBufferHeight);
        }
        else
        {
            base.EndDraw();
            _disposalsFreed = _disposalsBeforeLastPresent;
            _disposalsBeforeLastPresent = disposals;
        }

        _motion.Presented(_clock.Now);
        LoseBackBufferWhenAsked();
        if (!StartupTimes.MenuShown)
        {
            AfterStartupPresent();
        }

        _redraws.Add(_composer, (_clock.Now - _updateStarted) * 1000, pp.BackBufferWidth * (double)pp.BackBufferHeight);
        _pacer.WaitForNextFrame(FrameInterval(drawn: true));
    }

    // For the tests: after every Nth drawn frame the back buffer is painted over, as a window system that hands out a
    // fresh one at a swap would leave it (development builds only).
    private void LoseBackBufferWhenAsked()
    {
        if (_options.Development && _options.LoseBackBufferEvery is > 0 and var every && _drawnFrames % every == 0)
        {
            GraphicsDevice.Clear(Microsoft.Xna.Framework.Color.Magenta);
        }
    }

    private void AfterStartupPresent()
    {
        if (_drawnFrames == 1)
        {
            StartupTimes.Mark("first frame");
        }

        StartupTimes.AfterPresent(_world, _options.Args.Contains("--startup-report"));
        if (StartupTimes.MenuShown && _options.Args.Contains("--exit-after-first-menu-frame"))
        {
            ExitNow();
        }
    }
}
