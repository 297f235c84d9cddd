/*
 * Runs the analytics start-up against a recording client and checks what it logged and how many
 * push handlers it attached. When the service is available, a login event is sent and push
 * messages are listened for; any other tested status leaves both undone and is reported as an
 * error.
 */
using Colvia.SceneManagement;
using Colvia.Services;
using Colvia.Testing;

namespace Colvia.Game.Tests.Flow;

public sealed class AnalyticsStartUpTests : WorldTest
{
    private readonly RecordingAnalyticsClient _client = new();

    /// <summary>
    /// The constructor body runs after WorldTest's own constructor, so this client is the one in
    /// place when a test begins.
    /// </summary>
    public AnalyticsStartUpTests() => AnalyticsClient.Current = _client;

    [Fact]
    public async Task When_available_it_logs_the_login_and_listens_for_push_messages()
    {
        await AnalyticsStartUp.Start(World, _client, PushMessaging.Of(World));

        Assert.Equal(["login"], _client.Events.Select(e => e.Name));
        Assert.Empty(_client.Events[0].Parameters);
        var push = PushMessaging.Current;
        // One handler is for the token and one for messages; both are raised below.
        Assert.Equal(2, push.HandlerCount);

        push.RaiseTokenReceived("secret-token");
        push.RaiseMessageReceived("grandma");

        Assert.Contains("Received Registration Token", Log.Messages(Colvia.Engine.LogLevel.Info));
        Assert.Contains("Received a new message from: grandma", Log.Messages(Colvia.Engine.LogLevel.Info));
        // The arrival of a token is logged, but its value must stay out of the log.
        Assert.DoesNotContain(Log.Messages(Colvia.Engine.LogLevel.Info), m => m.Contains("secret-token", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(DependencyStatus.UnavailableMissing)]
    [InlineData(DependencyStatus.UnavailableDisabled)]
    public async Task When_unavailable_it_logs_the_status_and_starts_nothing(DependencyStatus status)
    {
        // The last argument replaces the availability check with a fixed answer.
        await AnalyticsStartUp.Start(World, _client, PushMessaging.Of(World), () => Task.FromResult(status));

        Assert.Empty(_client.Events);
        Assert.Equal(0, PushMessaging.Current.HandlerCount);
        Assert.Contains(Errors, e => e.EndsWith(status.ToString(), StringComparison.Ordinal));
    }
}
