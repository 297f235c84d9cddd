using Colvia.Engine;

namespace QumoTools.RateUs;

/// <summary>What stands before anything that leaves the game: a question only a grown-up answers.</summary>
public interface IGrownUpCheck
{
    /// <summary>Asks; <paramref name="onPassed"/> runs only after a right answer.</summary>
    void Ask(Action onPassed);
}

/// <summary>
/// The world's grown-up check. Everything that starts another program, opens an address or shows a file
/// outside the game goes through <see cref="Ask"/>; with no check loaded nothing leaves the game at all.
/// </summary>
public static class GrownUpCheck
{
    public const string MissingWarning = "There is no grown-up check to ask; nothing leaves the game.";

    /// <summary>The check of the current world, if one is loaded (a destroyed one counts as absent).</summary>
    public static IGrownUpCheck? Current
    {
        get
        {
            var check = World.CurrentOrNull?.Services.Get<IGrownUpCheck>();
            return check is EngineObject o && !EngineObject.IsAlive(o) ? null : check;
        }
    }

    public static void Register(IGrownUpCheck? check) => World.Current.Services.Set(check);

    /// <summary>Runs <paramref name="onPassed"/> once a grown-up has answered the check; never without it.</summary>
    public static void Ask(Action onPassed)
    {
        ArgumentNullException.ThrowIfNull(onPassed);
        if (Current is { } check)
        {
            check.Ask(onPassed);
        }
        else
        {
            Log.Warning(MissingWarning);
        }
    }
}
