namespace Jigsaw.Platform;

/// <summary>
/// The date and time (UTC) as the game reads it. The system clock by default; a headless run can
/// make it follow the engine's real time from a fixed start, so that due dates move with the frames.
/// </summary>
public sealed class WallClock
{
    Func<DateTime> _source = static () => DateTime.UtcNow;

    public DateTime UtcNow => _source();

    /// <summary>The device's time zone; tests pin another.</summary>
    public TimeZoneInfo Zone { get; set; } = TimeZoneInfo.Local;

    /// <summary>Local time minus UTC now, read once from the zone so both sides come from one instant.</summary>
    public TimeSpan UtcOffset => Zone.GetUtcOffset(UtcNow);

    public static WallClock Of(Engine engine) => engine.Services.GetOrAdd<WallClock>();

    /// <summary>The running engine's date and time (UTC).</summary>
    public static DateTime Now => Of(Engine.Current).UtcNow;

    /// <summary>From now on the clock reads this instant (tests of dates and weeks).</summary>
    public void Freeze(DateTime utc)
    {
        var at = DateTime.SpecifyKind(utc, DateTimeKind.Utc);
        _source = () => at;
    }

    /// <summary>From now on the clock reads the start plus the engine's real seconds since it started.</summary>
    public void FollowRealTime(Engine engine, DateTime startUtc)
    {
        var start = DateTime.SpecifyKind(startUtc, DateTimeKind.Utc);
        var time = engine.Time;
        _source = () => start.AddSeconds(time.RealTime);
    }
}
