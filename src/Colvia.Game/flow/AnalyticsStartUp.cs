using Colvia.Engine;
using Colvia.Services;
using QumoUtilities.Debugging;

namespace Colvia.SceneManagement;

/// <summary>What the analytics client's dependency check reports; only <see cref="Available"/> lets it start.</summary>
public enum DependencyStatus
{
    Available = 0,
    UnavailableDisabled = 1,
    UnavailableMissing = 2,
}

/// <summary>
/// The push-messaging side of the analytics client: registration tokens and received messages. The desktop
/// has no push service, so nothing raises them here; a host that has one calls the raise methods.
/// </summary>
public sealed class PushMessaging
{
    public event Action<string>? TokenReceived;

    public event Action<string>? MessageReceived;

    /// <summary>The current world's push messaging.</summary>
    public static PushMessaging Current => Of(World.Current);

    /// <summary>The push messaging of <paramref name="world"/>.</summary>
    public static PushMessaging Of(World world) => world.Services.GetOrAdd(() => new PushMessaging());

    public int HandlerCount => (TokenReceived?.GetInvocationList().Length ?? 0) + (MessageReceived?.GetInvocationList().Length ?? 0);

    public void RaiseTokenReceived(string token) => TokenReceived?.Invoke(token);

    public void RaiseMessageReceived(string sender) => MessageReceived?.Invoke(sender);
}

/// <summary>
/// Starts the analytics and push-messaging client: checks what it depends on (the local client has nothing
/// to check and answers available), then logs the login event and listens for push notifications.
/// </summary>
public static class AnalyticsStartUp
{
    public const string LoginEvent = "login";

    /// <summary>Starts the check and returns at once; what follows it may run on another thread and only calls into the client.</summary>
    public static async Task Start(World world, IAnalyticsClient? client, PushMessaging push, Func<Task<DependencyStatus>>? check = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(push);
        var log = world.LogSink;
        var development = world.Application.IsDevelopmentBuild;
        var checking = (check ?? CheckAndFixDependenciesAsync)();
        DependencyStatus status;
        try
        {
            status = await checking.ConfigureAwait(false);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // A check that failed or was cancelled counts as a missing dependency.
            status = DependencyStatus.UnavailableMissing;
        }

        OnChecked(status, client, push, log, development);
    }

    private static Task<DependencyStatus> CheckAndFixDependenciesAsync() => Task.FromResult(DependencyStatus.Available);

    private static void OnChecked(DependencyStatus status, IAnalyticsClient? client, PushMessaging push, ILogSink log, bool development)
    {
        if (status != DependencyStatus.Available)
        {
            log.Write(LogLevel.Error, "Could not resolve all analytics dependencies: " + status);
            return;
        }

        // The local client always collects: switching collection on has nothing to do here.
        client?.LogEvent(LoginEvent, []);
        push.TokenReceived += _ => Simple(log, development, "Received Registration Token");
        push.MessageReceived += sender => Simple(log, development, "Received a new message from: " + sender);
    }

    // The simple form of the coloured logger, written straight to the sink: this may run off the main thread.
    private static void Simple(ILogSink log, bool development, string message)
    {
        if (development)
        {
            log.Write(LogLevel.Info, message);
        }
    }
}
