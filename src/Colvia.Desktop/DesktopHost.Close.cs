using Colvia.Engine;
using Colvia.UserInterface;
using Microsoft.Xna.Framework;

namespace Colvia.Desktop;

internal sealed partial class DesktopHost
{
    // Set once the game itself decides to close (a quit, SIGTERM, the frame limit, a grown-up's answer):
    // from then on nothing holds the close.
    private bool _closeDecided;

    /// <summary>Closes at the end of this frame, past the toddler lock.</summary>
    private void ExitNow()
    {
        _closeDecided = true;
        Exit();
    }

    /// <summary>
    /// The window's close button (or the window manager's close key) with the toddler lock on: the close waits
    /// for the grown-up check, and the game goes on until it is answered. A shutdown never waits on it.
    /// </summary>
    private bool HoldClose(ExitingEventArgs args)
    {
        if (_closeDecided || _world is null || _terminateRequested)
        {
            return false;
        }

        _world.MakeCurrent();
        if (!ToddlerLock.Of(_world).HoldsClose(ExitNow))
        {
            return false;
        }

        args.Cancel = true;
        _world.Changes.Mark();
        Log.Info("The window was asked to close; the toddler lock asks the grown-up check first.");
        return true;
    }
}
