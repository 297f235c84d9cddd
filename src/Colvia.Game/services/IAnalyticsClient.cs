namespace Colvia.Services;

/// <summary>Where analytics events go. Nothing waits for an answer.</summary>
public interface IAnalyticsClient
{
    void LogEvent(string name, IReadOnlyList<AnalyticsParameter> parameters);
}
