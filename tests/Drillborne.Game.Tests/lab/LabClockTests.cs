/*
 * Runs the lab's clock against a local TimePageServer and checks the saved cooldown, the saved
 * reading, the log and the number of requests. A page must be given its answer before the LabRig
 * is built, because the lab asks at creation and the rig's constructor already lets it read the
 * reply. A check that succeeds or ends in a disconnect hands over to the keeper, which asks at
 * once and then about once a second; a malformed reply starts no keeper. Request counts therefore
 * show which of the two loops is running.
 */
using System.Globalization;
using Drillborne.Engine;

namespace Drillborne.Game.Tests;

/// <summary>
/// The internet clock against a time page on 127.0.0.1: the clock check at creation and when focus comes
/// back, the clock keeper, and the replies and failures that leave the cooldown as it was.
/// </summary>
public class LabClockTests
{
    /// <summary>
    /// The half-hour offset moves the hour boundary: 10:29 and 10:31 UTC become 15:59 and 16:01
    /// local. Building the zone by hand keeps the test independent of the time zones installed on
    /// the machine.
    /// </summary>
    private static readonly TimeZoneInfo PlusFiveThirty = TimeZoneInfo.CreateCustomTimeZone("lab+0530", TimeSpan.FromMinutes(330), "lab+0530", "lab+0530");

    /// <summary>
    /// Both styles together give a DateTime of kind Utc whatever the machine's own zone, which the
    /// readings in milliseconds rely on.
    /// </summary>
    private static DateTime Utc(string iso) => DateTime.Parse(iso, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal);

    /// <summary>
    /// Within one local hour and under 180 s away, the time away comes off the cooldown: 300 - 100
    /// = 200. It stops at zero, so 50 s left after 60 s away gives 0. From 180 s on, or once the
    /// local hour or day differs, the cooldown is cleared even if some would be left, as with 300
    /// after 200 s. A clock that went back 10 s gives 310.
    /// </summary>
    public static TheoryData<string, int, string, string, int, int, bool> Absences => new()
    {
        // name, cooldown saved, reading saved (UTC, "" for none), time page now (UTC), zone offset in minutes,
        // cooldown saved after the check, offer open
        { "fresh store", 0, "", "2026-03-15T10:00:00Z", 0, 0, true },
        { "no reading yet, cooldown running", 120, "", "2026-03-15T10:00:00Z", 0, 120, false },
        { "100 s away in the same hour", 300, "2026-03-15T10:00:00Z", "2026-03-15T10:01:40Z", 0, 200, false },
        { "179 s away", 300, "2026-03-15T10:00:00Z", "2026-03-15T10:02:59Z", 0, 121, false },
        { "180 s away clears", 300, "2026-03-15T10:00:00Z", "2026-03-15T10:03:00Z", 0, 0, true },
        { "200 s away clears", 300, "2026-03-15T10:00:00Z", "2026-03-15T10:03:20Z", 0, 0, true },
        { "away longer than the cooldown left", 50, "2026-03-15T10:00:00Z", "2026-03-15T10:01:00Z", 0, 0, true },
        { "the next hour, 90 s later", 300, "2026-03-15T10:59:00Z", "2026-03-15T11:00:30Z", 0, 0, true },
        { "the next day, same hour", 300, "2026-03-14T10:00:00Z", "2026-03-15T10:01:40Z", 0, 0, true },
        { "two minutes in one UTC hour", 300, "2026-03-15T10:29:00Z", "2026-03-15T10:31:00Z", 0, 180, false },
        { "the same two minutes across a local hour", 300, "2026-03-15T10:29:00Z", "2026-03-15T10:31:00Z", 330, 0, true },
        { "a reading before the saved one adds the difference", 300, "2026-03-15T10:30:00Z", "2026-03-15T10:29:50Z", 0, 310, false },
    };

    [Theory]
    [MemberData(nameof(Absences))]
    public void TheClockCheckLowersOrClearsTheCooldownByTheTimeAwayAndKeepsTheNewReading(
        string name, int cooldown, string saved, string now, int zoneMinutes, int cooldownAfter, bool open)
    {
        using var page = new TimePageServer();
        page.AnswerTime(Utc(now));
        // The offset in the row just selects a zone: zero means UTC and any other number means the
        // +5:30 zone, so a row with another offset needs a new zone here.
        using var rig = new LabRig(timePage: page.Url, zone: zoneMinutes == 0 ? TimeZoneInfo.Utc : PlusFiveThirty, saved: s =>
        {
            s.SetInt(PrefKeys.sec, cooldown);
            // For an empty string the key stays unset, which is the case of a lab that has not yet
            // kept a reading.
            if (saved.Length > 0) s.SetString(PrefKeys.times, TimePageServer.Reading(Utc(saved)));
        });

        // The row's name goes into the message, since the numbers alone would not tell which
        // absence failed.
        Assert.True(cooldownAfter == rig.Saved(PrefKeys.sec), $"{name}: cooldown {rig.Saved(PrefKeys.sec)}, expected {cooldownAfter}");
        Assert.Equal(open, rig.Lab.isreward);
        Assert.Equal(TimePageServer.Reading(Utc(now)), rig.Store.GetString(PrefKeys.times));
        Assert.Empty(rig.Log.Errors);
        // The check handed over to the keeper, which asked the page again at once.
        Assert.Equal(2, rig.Http.Count);
    }

    [Fact]
    public void TheKeeperFollowsTheClockAboutOnceASecondAndFocusComingBackChecksAgainstItsLastReading()
    {
        using var page = new TimePageServer();
        page.AnswerTime(Utc("2026-03-15T10:01:40Z"));
        using var rig = new LabRig(timePage: page.Url, saved: s =>
        {
            s.SetInt(PrefKeys.sec, 300);
            s.SetString(PrefKeys.times, TimePageServer.Reading(Utc("2026-03-15T10:00:00Z")));
        });
        Assert.Equal(200, rig.Saved(PrefKeys.sec));
        rig.Settle(); // the keeper's first reading

        // The new answer is set before the second runs out, so the keeper's next request is the
        // one that receives it.
        page.AnswerTime(Utc("2026-03-15T10:01:45Z"));
        rig.Host.Seconds(1.1f);
        // The three requests are the check at creation, the keeper's immediate one and the one a
        // second later.
        Assert.Equal(3, rig.Http.Count);
        rig.Settle();
        Assert.Equal(TimePageServer.Reading(Utc("2026-03-15T10:01:45Z")), rig.Store.GetString(PrefKeys.times));
        // The countdown also lowers the saved value while the 1.1 s pass, so the value is taken as
        // it stands instead of being written as a number.
        int cooldown = rig.Saved(PrefKeys.sec);

        // Back after a minute: the check stops the keeper and takes the minute off.
        page.AnswerTime(Utc("2026-03-15T10:02:45Z"));
        rig.Refocus();
        Assert.Equal(4, rig.Http.Count);
        rig.Settle();
        // The minute is measured from the keeper's last reading, 10:01:45, to 10:02:45. Measured
        // from the check's own reading at 10:01:40 it would be 65 s.
        Assert.Equal(cooldown - 60, rig.Saved(PrefKeys.sec));
        Assert.False(rig.Lab.isreward);
        Assert.Equal(TimePageServer.Reading(Utc("2026-03-15T10:02:45Z")), rig.Store.GetString(PrefKeys.times));

        // One keeper runs afterwards, not two: one request a second.
        rig.Settle();
        // The count is taken after the new keeper's immediate request has been answered, so 1.05 s
        // has room for one more from a single keeper; a second one still running would add its
        // own.
        int before = rig.Http.Count;
        rig.Host.Seconds(1.05f);
        Assert.Equal(before + 1, rig.Http.Count);
    }

    private const string SavedReading = "1773568800000";

    /// <summary>
    /// Builds a lab with 120 s of cooldown and a saved reading, the state that AssertUnchanged
    /// compares with. Pass answerFirst as false for a page that does not reply, because the rig
    /// would otherwise wait for the answer.
    /// </summary>
    private static LabRig Cooling(TimePageServer page, bool answerFirst = true) =>
        new(timePage: page.Url, answerFirst: answerFirst, saved: s =>
        {
            s.SetInt(PrefKeys.sec, 120);
            s.SetString(PrefKeys.times, SavedReading);
        });

    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData(" \r\n\t")]
    public void AnEmptyOrBlankReplyIsADisconnectThatKeepsTheCooldownAndTheKeeperTrying(string reply)
    {
        using var page = new TimePageServer();
        page.Answer(reply);
        using var rig = Cooling(page);

        Assert.Contains("disconnect", rig.Log.Infos);
        // This has to come before any time is run, as the countdown would lower the 120.
        AssertUnchanged(rig);
        rig.Settle();
        rig.Host.Seconds(1.05f);
        Assert.Equal(3, rig.Http.Count);
        // The two lines come from the check and the keeper's first request; the third request has
        // been made but its reply is not yet counted.
        Assert.Equal(2, rig.Log.Infos.Count(l => l == "disconnect"));
    }

    /// <summary>
    /// A time is two characters followed by whole milliseconds. These replies are too short, have
    /// nothing after the prefix, hold a word, hold a fraction, or hold a number too large for a
    /// long. None is blank, so they count as errors and not as disconnects.
    /// </summary>
    [Theory]
    [InlineData("7")]
    [InlineData("ts")]
    [InlineData("tsnoon")]
    [InlineData("ts1773568800000.5")]
    [InlineData("ts99999999999999999999")]
    public void AReplyThatHoldsNoTimeEndsTheCheckWithOneErrorStoresNothingAndStartsNoKeeper(string reply)
    {
        using var page = new TimePageServer();
        page.Answer(reply);
        using var rig = Cooling(page);

        var error = Assert.Single(rig.Log.Errors);
        Assert.Contains("clock check", error);
        AssertUnchanged(rig);
        // A keeper would have asked again within these three seconds, so a count still at one
        // shows that none was started.
        rig.Host.Seconds(3f);
        Assert.Equal(1, rig.Http.Count);
    }

    [Fact]
    public void APageThatNeverAnswersTimesOutIntoADisconnectWhileTheCountdownGoesOn()
    {
        using var page = new TimePageServer();
        page.Do(TimePageServer.Behaviour.NeverAnswer);
        using var rig = Cooling(page, answerFirst: false);
        float timeout = rig.Lab.clockTimeout;

        rig.Host.Seconds(timeout - 0.2f);
        Assert.DoesNotContain("disconnect", rig.Log.Infos);
        // Below 119 means at least two ticks went by during the wait.
        Assert.True(rig.Saved(PrefKeys.sec) < 119, "the countdown stood still while the page was asked");

        // Together the two waits end 0.2 s past the timeout, so the disconnect must fall between
        // them.
        rig.Host.Seconds(0.4f);
        Assert.Contains("disconnect", rig.Log.Infos);
        Assert.False(rig.Lab.isreward);
        // The reading is compared directly because AssertUnchanged also expects 120, which the
        // countdown has lowered by now.
        Assert.Equal(SavedReading, rig.Store.GetString(PrefKeys.times));
        Assert.Equal(2, rig.Http.Count);

        // The keeper waits out its own timeout too, then tries again a second later.
        rig.Host.Seconds(timeout + 1.1f);
        Assert.Equal(3, rig.Http.Count);
        Assert.Equal(2, rig.Log.Infos.Count(l => l == "disconnect"));
    }

    [Fact]
    public void APageThatClosesTheConnectionIsADisconnect()
    {
        using var page = new TimePageServer();
        page.Do(TimePageServer.Behaviour.Close);
        using var rig = Cooling(page);

        Assert.Contains("disconnect", rig.Log.Infos);
        AssertUnchanged(rig);
        Assert.Empty(rig.Log.Errors);
    }

    [Fact]
    public void ADamagedSavedReadingIsReplacedByTheNewOneWithOneError()
    {
        using var page = new TimePageServer();
        page.AnswerTime(Utc("2026-03-15T10:00:00Z"));
        using var rig = new LabRig(timePage: page.Url, saved: s =>
        {
            s.SetInt(PrefKeys.sec, 120);
            s.SetString(PrefKeys.times, "garbage");
        });

        // Without a readable old value there is no time away to take off, so the cooldown stays at
        // 120. The new reading is still stored and the keeper still starts, which makes the second
        // request.
        Assert.Single(rig.Log.Errors);
        Assert.Equal(120, rig.Saved(PrefKeys.sec));
        Assert.Equal(TimePageServer.Reading(Utc("2026-03-15T10:00:00Z")), rig.Store.GetString(PrefKeys.times));
        Assert.Equal(2, rig.Http.Count);
    }

    /// <summary>
    /// An empty address and addresses that are not HTTP are treated alike: no request is made, and
    /// the offer simply follows the saved cooldown. The 45 s outlast the four seconds run here, so
    /// those rows stay closed.
    /// </summary>
    [Theory]
    [InlineData("", 0, true)]
    [InlineData("", 45, false)]
    [InlineData("ftp://127.0.0.1/time", 0, true)]
    [InlineData("file:///etc/hostname", 45, false)]
    public void WithNoUsableTimePageTheLabSaysSoOnceAGameAndKeepsTheCooldownAsItIs(string page, int cooldown, bool open)
    {
        using var rig = new LabRig(timePage: page, answerFirst: false, saved: s => s.SetInt(PrefKeys.sec, cooldown));
        rig.Refocus();
        rig.Refocus();
        rig.Host.Seconds(2f);
        // The next visit of the menu makes a new lab in the same game.
        var next = Scenes.LabScreenBuilder.Build(rig.World).Lab;
        rig.Host.Seconds(2f);

        // Creation, two returns of focus and a second lab in the same world each give a chance to
        // log, yet one line is expected.
        Assert.Single(rig.Log.Infos, l => l.Contains("Clock:TimePageUrl"));
        Assert.DoesNotContain("disconnect", rig.Log.Infos);
        Assert.Equal(0, rig.Http.Count);
        Assert.Equal((open, open), (rig.Lab.isreward, next.isreward));
    }

    /// <summary>The check left the cooldown, the reading and the closed offer as they were.</summary>
    private static void AssertUnchanged(LabRig rig)
    {
        // These are the values Cooling saves, so the helper fits rigs built by it, before the
        // countdown's first tick.
        Assert.Equal(120, rig.Saved(PrefKeys.sec));
        Assert.Equal(SavedReading, rig.Store.GetString(PrefKeys.times));
        Assert.False(rig.Lab.isreward);
    }
}
