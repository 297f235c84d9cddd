using System.Text;
using System.Text.Json;
using Colvia.Engine;

namespace Colvia.Services;

/// <summary>Appends each event as one JSON line to a file on this machine; nothing is sent anywhere.</summary>
public sealed class JsonLinesAnalyticsClient : IAnalyticsClient
{
    private readonly string _path;

    public JsonLinesAnalyticsClient(string path) => _path = path;

    /// <summary>The events file under a data folder.</summary>
    public static string PathIn(string dataFolder) => Path.Combine(dataFolder, "analytics", "events.jsonl");

    public void LogEvent(string name, IReadOnlyList<AnalyticsParameter> parameters)
    {
        try
        {
            var directory = Path.GetDirectoryName(_path);
            if (!string.IsNullOrEmpty(directory))
            {
                Directory.CreateDirectory(directory);
            }

            File.AppendAllText(_path, ToLine(name, parameters) + "\n", new UTF8Encoding(false));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Analytics event '" + name + "' could not be recorded: " + e.Message);
        }
    }

    /// <summary>The event as one line of JSON: its name, then its parameters in order.</summary>
    public static string ToLine(string name, IReadOnlyList<AnalyticsParameter> parameters)
    {
        var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteString("event", name);
            json.WriteStartObject("parameters");
            foreach (var p in parameters)
            {
                if (p.Number is { } number)
                {
                    json.WriteNumber(p.Name, number);
                }
                else
                {
                    json.WriteString(p.Name, p.Text);
                }
            }

            json.WriteEndObject();
            json.WriteEndObject();
        }

        return Encoding.UTF8.GetString(buffer.ToArray());
    }
}
