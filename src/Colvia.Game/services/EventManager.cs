/*
 * Turns game moments into named analytics events. The public methods build a readable message, an
 * event name and its parameters, then pass them to Send, which logs the message and, outside the
 * editor, hands the event to the current world's client. No state is kept here: the world is
 * looked up on each send, and without one the event is dropped unlogged.
 */
using System.Globalization;
using Colvia.Engine;
using Colvia.Services;
using QumoUtilities.Debugging;

namespace Colvia;

/// <summary>The game's only sender of analytics events.</summary>
public static class EventManager
{
    private const string Header = "Event Manager";

    /// <summary>
    /// The index travels as culture-independent text: level 12 fills Text with "12" and leaves
    /// Number null.
    /// </summary>
    public static void LogLevelStartEvent(int levelIndex) =>
        Send("Event sent => 'Level Start " + levelIndex + " '", "level_start", AnalyticsParameter.Of("level_index", levelIndex.ToString(CultureInfo.InvariantCulture)));

    public static void LogLevelCompletedEvent(int levelIndex) =>
        Send("Event sent => 'Level Completed " + levelIndex + " '", "level_completed", AnalyticsParameter.Of("level_index", levelIndex.ToString(CultureInfo.InvariantCulture)));

    public static void LogTimeSpentInLevelEvent(double time)
    {
        if (!double.IsFinite(time))
        {
            // No analytics store takes such a number; the event is dropped rather than failing the caller.
            Log.Warning($"Event Manager: the time spent on a picture is not a number of seconds ({time.ToString(CultureInfo.InvariantCulture)}); the event is dropped.");
            return;
        }

        // Unlike the level index, the time stays numeric: 12.5 fills Number and leaves Text null.
        Send("Event sent => 'Level Time " + time.ToString(CultureInfo.InvariantCulture) + " '", "time_spent_in_level", AnalyticsParameter.Of("level_time", time));
    }

    public static void LogSettingsUpdatedEvent() => Send("Event sent => 'Settings Updated'", "settings_updated");

    public static void LogCrossPromotionClickedEvent(string promotionName) =>
        Send("Event sent => 'Cross Promotion Clicked " + promotionName + " '", "cross_promotion_clicked", AnalyticsParameter.Of("clicked_game", promotionName));

    private static void Send(string message, string eventName, params AnalyticsParameter[] parameters)
    {
        // Read once, so the editor check and the client lookup below concern the same world.
        var world = World.CurrentOrNull;
        if (world is null)
        {
            return;
        }

        QumoDebugger.LogMessage(message, Header, QumoDebugger.DebugColor.White, QumoDebugger.DebugColor.Cyan);
        if (world.Application.IsInsideEditor)
        {
            return;
        }

        // The extra slot puts game_name first: level_start sends two parameters, settings_updated
        // only one.
        var all = new AnalyticsParameter[parameters.Length + 1];
        all[0] = AnalyticsParameter.Of("game_name", GameInfo.Title);
        parameters.CopyTo(all, 1);
        // With no client set, the event ends here, though its message is already logged.
        AnalyticsClient.Of(world)?.LogEvent(eventName, all);
    }
}
