namespace Colvia.Testing;

/// <summary>A calendar that shows the time it is set to, in UTC, until moved.</summary>
public sealed class FixedCalendar(DateTimeOffset now) : TimeProvider
{
    public DateTimeOffset Now { get; set; } = now;

    public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;

    public override DateTimeOffset GetUtcNow() => Now;
}
