namespace Colvia.Services;

/// <summary>Keeps every event in memory, so a test can read what the game logged.</summary>
public sealed class RecordingAnalyticsClient : IAnalyticsClient
{
    private readonly List<(string Name, AnalyticsParameter[] Parameters)> _events = new();

    public IReadOnlyList<(string Name, AnalyticsParameter[] Parameters)> Events => _events;

    public void LogEvent(string name, IReadOnlyList<AnalyticsParameter> parameters) => _events.Add((name, parameters.ToArray()));
}
