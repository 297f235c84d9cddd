using Colvia.Engine;

namespace Colvia.Services;

/// <summary>The analytics client of the current world, set when the game starts.</summary>
public static class AnalyticsClient
{
    /// <summary>The client events are handed to, or null before one was started.</summary>
    public static IAnalyticsClient? Current
    {
        get => World.CurrentOrNull?.Services.Get<IAnalyticsClient>();
        set => World.Current.Services.Set(value);
    }

    /// <summary>The client <paramref name="world"/> hands events to, or null before one was started.</summary>
    public static IAnalyticsClient? Of(World world) => world.Services.Get<IAnalyticsClient>();
}
