using Colvia.Engine;

namespace QumoTools.RateUs;

/// <summary>What the game manager asks of the rating prompt; the prompt registers itself when it is created.</summary>
public interface IRateUsPrompt
{
    void TryShowRateUs();
}

/// <summary>The rating prompt of the current world, if one is loaded (a destroyed one counts as absent).</summary>
public static class RateUsPrompt
{
    public static IRateUsPrompt? Current
    {
        get
        {
            var prompt = World.CurrentOrNull?.Services.Get<IRateUsPrompt>();
            return prompt is EngineObject o && !EngineObject.IsAlive(o) ? null : prompt;
        }
    }

    public static void Register(IRateUsPrompt? prompt) => World.Current.Services.Set(prompt);
}
