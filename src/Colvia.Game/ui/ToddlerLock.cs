using Colvia.Engine;
using QumoTools.RateUs;

namespace Colvia.UserInterface;

/// <summary>
/// Keeps a small child painting: while it is on, every way off the painting screen (home, next, the level
/// end's home, the settings panel, closing the window) asks the grown-up check first, and a wrong answer
/// leaves the child where it was. Turning it on and off asks the check too, so a child can neither lock a
/// grown-up out nor unlock it. It is kept in the settings, so it holds across starts.
/// </summary>
public sealed class ToddlerLock
{
    public const string SettingsKey = "colvia-toddlerlock";

    private readonly World _world;

    private ToddlerLock(World world) => _world = world;

    /// <summary>Raised with the new state after a grown-up turned the lock on or off.</summary>
    public event Action<bool>? Changed;

    /// <summary>True while the lock holds the child to painting.</summary>
    public bool IsOn => _world.Settings.GetInt(SettingsKey, 0) == 1;

    /// <summary>The lock of a world, read from its settings.</summary>
    public static ToddlerLock Of(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return world.Services.GetOrAdd(() => new ToddlerLock(world));
    }

    /// <summary>The padlock: after a right answer the lock turns the other way.</summary>
    public void AskToTurn() => GrownUpCheck.Ask(() => Turn(!IsOn));

    /// <summary>Runs <paramref name="leave"/> at once when unlocked, else only after a right answer.</summary>
    public void Leave(Action leave)
    {
        ArgumentNullException.ThrowIfNull(leave);
        if (IsOn)
        {
            GrownUpCheck.Ask(leave);
        }
        else
        {
            leave();
        }
    }

    /// <summary>
    /// A close request from the window: true when the lock holds it and has asked the check, which runs
    /// <paramref name="close"/> after a right answer. Without a check to ask the window closes as usual:
    /// a lock that nobody can answer must never keep the window open.
    /// </summary>
    public bool HoldsClose(Action close)
    {
        ArgumentNullException.ThrowIfNull(close);
        if (!IsOn || GrownUpCheck.Current is not { } check)
        {
            return false;
        }

        check.Ask(close);
        return true;
    }

    private void Turn(bool on)
    {
        _world.Settings.SetInt(SettingsKey, on ? 1 : 0);
        // Written at once: a lock turned on and then lost to a crash would surprise the grown-up.
        _world.Settings.Save();
        Log.Info(on ? "The toddler lock is on." : "The toddler lock is off.");
        Changed?.Invoke(on);
    }
}
