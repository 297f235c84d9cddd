/*
 * Calls the EventManager methods and checks both of their outputs, the analytics event and the log
 * line. The constructor puts a recording client into the static AnalyticsClient.Current, where
 * EventManager finds it, so sent events can be read back from memory. One test swaps in the JSON
 * lines client to check the file instead. The development and editor switches of World.Application
 * decide which of the two outputs appear.
 */
using Colvia.Engine;
using Colvia.Services;
using Colvia.Testing;

namespace Colvia.Game.Tests.Levels;

public sealed class EventManagerTests : WorldTest
{
    private readonly RecordingAnalyticsClient _client = new();

    /// <summary>
    /// The client is static state shared with other tests, so every test instance installs its own
    /// recorder before it sends anything.
    /// </summary>
    public EventManagerTests() => AnalyticsClient.Current = _client;

    /// <summary>
    /// A row holds the call, the event name, the expected log text and the parameters that follow
    /// the game name. The level index travels as text but the time as a number, and messages that
    /// end in a value have a space before the closing quote.
    /// </summary>
    public static TheoryData<Action, string, string, AnalyticsParameter[]> Events => new()
    {
        { () => EventManager.LogLevelStartEvent(1), "level_start", "Event sent => 'Level Start 1 '", [AnalyticsParameter.Of("level_index", "1")] },
        { () => EventManager.LogLevelCompletedEvent(30), "level_completed", "Event sent => 'Level Completed 30 '", [AnalyticsParameter.Of("level_index", "30")] },
        { () => EventManager.LogTimeSpentInLevelEvent(12.5), "time_spent_in_level", "Event sent => 'Level Time 12.5 '", [AnalyticsParameter.Of("level_time", 12.5)] },
        { EventManager.LogSettingsUpdatedEvent, "settings_updated", "Event sent => 'Settings Updated'", [] },
        { () => EventManager.LogCrossPromotionClickedEvent("Paint Pals"), "cross_promotion_clicked", "Event sent => 'Cross Promotion Clicked Paint Pals '", [AnalyticsParameter.Of("clicked_game", "Paint Pals")] },
    };

    [Theory]
    [MemberData(nameof(Events))]
    public void Each_event_is_logged_then_sent_with_the_game_name_first(Action send, string name, string message, AnalyticsParameter[] parameters)
    {
        send();

        var (sentName, sent) = Assert.Single(_client.Events);
        Assert.Equal(name, sentName);
        // The game name is put in front here and left out of the rows, so the order of the
        // parameters is checked as well.
        Assert.Equal([AnalyticsParameter.Of("game_name", GameInfo.Title), .. parameters], sent);
        var line = Assert.Single(Log.Messages(LogLevel.Info));
        Assert.Contains(message, line, StringComparison.Ordinal);
        Assert.Contains("Event Manager", line, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("tr-TR")]
    [InlineData("de-DE")]
    public void The_time_is_written_with_a_point_in_every_locale(string culture)
    {
        // The culture belongs to the running thread, so it is put back in the finally block even
        // when the call throws. Both cultures use a decimal comma and would turn 12.5 into 12,5 if
        // the text followed the locale.
        var before = System.Globalization.CultureInfo.CurrentCulture;
        System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo(culture);
        try
        {
            EventManager.LogTimeSpentInLevelEvent(12.5);
        }
        finally
        {
            System.Globalization.CultureInfo.CurrentCulture = before;
        }

        Assert.Contains("'Level Time 12.5 '", Assert.Single(Log.Messages(LogLevel.Info)), StringComparison.Ordinal);
    }

    [Fact]
    public void Release_builds_send_without_a_log_line_and_the_editor_logs_without_sending()
    {
        // The switches are changed between calls within one test, so EventManager has to read them
        // anew for each event.
        World.Application.IsDevelopmentBuild = false;
        EventManager.LogLevelStartEvent(3);
        Assert.Single(_client.Events);
        Assert.Empty(Log.Entries);

        World.Application.IsDevelopmentBuild = true;
        World.Application.IsInsideEditor = true;
        EventManager.LogLevelStartEvent(4);
        // The count is still one from the release call, which shows that the editor call sent
        // nothing.
        Assert.Single(_client.Events);
        Assert.Single(Log.Entries);
    }

    [Fact]
    public void The_desktop_client_appends_one_json_line_per_event_in_the_data_folder()
    {
        var path = JsonLinesAnalyticsClient.PathIn(World.Application.PersistentDataPath);
        // Takes the place of the recorder from the constructor, so these events go to the file.
        AnalyticsClient.Current = new JsonLinesAnalyticsClient(path);

        EventManager.LogLevelStartEvent(1);
        EventManager.LogTimeSpentInLevelEvent(12.5);

        // The level index is quoted because it was sent as text, while the time is a bare JSON
        // number.
        Assert.Equal(
            [
                """{"event":"level_start","parameters":{"game_name":"Colvia","level_index":"1"}}""",
                """{"event":"time_spent_in_level","parameters":{"game_name":"Colvia","level_time":12.5}}""",
            ],
            File.ReadAllLines(path));
    }

    /// <summary>
    /// JSON has no number form for these values, so such an event could not be written as a valid
    /// line.
    /// </summary>
    [Theory]
    [InlineData(double.NaN)]
    [InlineData(double.PositiveInfinity)]
    [InlineData(double.NegativeInfinity)]
    public void A_time_that_is_not_a_number_of_seconds_is_dropped_with_a_warning(double time)
    {
        EventManager.LogTimeSpentInLevelEvent(time);
        Assert.Empty(_client.Events);
        Assert.Single(Warnings);
    }
}
