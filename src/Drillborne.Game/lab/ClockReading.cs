using System.Globalization;

namespace Drillborne.Game;

/// <summary>
/// Readings of the internet clock. The time page answers with two leading characters and then a decimal
/// count of milliseconds since 1970-01-01 00:00 UTC; the reading is that count, which is what the lab keeps
/// in <c>times</c>. A reading becomes a local calendar time by taking 1970-01-01 00:00 UTC into the zone
/// once (the zone's offset at that date) and adding the milliseconds, so a later change of the zone's
/// offset (summer time) does not move the hour the cooldown test compares.
/// </summary>
public static class ClockReading
{
    /// <summary>How many characters of the reply come before the milliseconds.</summary>
    public const int LeadingCharacters = 2;

    /// <summary>A reply that carries nothing: empty or only blanks.</summary>
    public static bool IsBlank(string? reply) => string.IsNullOrWhiteSpace(reply);

    /// <summary>The reply without its leading characters; null when it is too short to have any.</summary>
    public static string? Reading(string reply) => reply.Length < LeadingCharacters ? null : reply.Substring(LeadingCharacters);

    /// <summary>
    /// The local calendar time of a reading, or null when it is not a whole decimal number of milliseconds
    /// (blanks around it are allowed) or lies outside the calendar.
    /// </summary>
    public static DateTime? ToLocal(string reading, TimeZoneInfo zone)
    {
        if (!long.TryParse(reading, NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite | NumberStyles.AllowLeadingSign,
                CultureInfo.InvariantCulture, out long ms))
            return null;
        var epoch = TimeZoneInfo.ConvertTimeFromUtc(DateTime.UnixEpoch, zone);
        double maxMs = (DateTime.MaxValue - epoch).TotalMilliseconds;
        double minMs = (DateTime.MinValue - epoch).TotalMilliseconds;
        if (ms > maxMs || ms < minMs) return null;
        return epoch.AddMilliseconds(ms);
    }

    /// <summary>
    /// The lab's same-hour test: the stored time's year, month, day and hour are each at least the current
    /// one's (four separate comparisons, all of which must hold).
    /// </summary>
    public static bool SameHour(DateTime stored, DateTime current) =>
        stored.Year >= current.Year && stored.Month >= current.Month && stored.Day >= current.Day && stored.Hour >= current.Hour;

    /// <summary>Seconds between the two times from their minutes and seconds alone (used within one hour).</summary>
    public static int ElapsedInHour(DateTime stored, DateTime current) =>
        (current.Minute - stored.Minute) * 60 + (current.Second - stored.Second);

    /// <summary>The countdown as the lab shows it: "0", the minutes, ":", two-digit seconds (300 → 05:00).</summary>
    public static string Countdown(int seconds)
    {
        int minutes = 0, rest = seconds;
        if (seconds >= 60)
        {
            minutes = seconds / 60;
            rest = seconds % 60;
        }
        string s = rest.ToString(CultureInfo.InvariantCulture);
        if (s.Length == 1) s = "0" + s;
        return "0" + minutes.ToString(CultureInfo.InvariantCulture) + ":" + s;
    }
}
