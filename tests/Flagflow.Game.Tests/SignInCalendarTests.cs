using Flagflow.Engine;
using Flagflow.Engine.Storage;
using Flagflow.Game.Progression;

namespace Flagflow.Game.Tests;

/// <summary>The calendar's rule on its own, under a clock that moves: summer time both ways, trips, a clock set back.</summary>
[Collection(ProcessWide.Name)]
public sealed class SignInCalendarTests : IDisposable
{
    private static readonly DateTime Day0 = new(2026, 3, 2);
    private static readonly TimeSpan Summer = TimeSpan.FromHours(2), Winter = TimeSpan.FromHours(1);
    private static readonly TimeSpan Tokyo = TimeSpan.FromHours(9), LosAngeles = TimeSpan.FromHours(-8);

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "flagflow-calendar-" + Guid.NewGuid().ToString("N"));
    private readonly List<string> _log = new();
    private readonly Action<string> _sink;

    public SignInCalendarTests()
    {
        _sink = Log.Sink;
        Log.Sink = _log.Add;
    }

    public void Dispose()
    {
        Log.Sink = _sink;
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    private PreferenceStore Store() => new(Path.Combine(_folder, "prefs.json"));

    /// <summary>A calendar loaded now, as the hub's panel loads it at every start.</summary>
    private SignInCalendar Open(ManualWallClock clock)
    {
        var c = new SignInCalendar(Store(), clock);
        c.Load();
        return c;
    }

    /// <summary>Signs in (when the rule lets it) and says what that paid, as the index into the week's rewards.</summary>
    private static int? SignIn(SignInCalendar c)
    {
        if (!c.CanSignIn) return null;
        var paid = c.RewardIndex(7);
        c.RecordSignIn();
        return paid;
    }

    /// <summary>Signs in on three dates in a row, the last at <paramref name="at"/> in the zone <paramref name="offset"/>.</summary>
    private ManualWallClock ThreeDaysSigned(DateTime at, TimeSpan offset)
    {
        var clock = new ManualWallClock(Day0.AddHours(9)) { UtcOffset = offset };
        for (int day = 0; day < 3; day++)
        {
            clock.Now = day < 2 ? Day0.AddDays(day).AddHours(9) : at;
            Assert.NotNull(SignIn(Open(clock)));
        }
        return clock;
    }

    public static TheoryData<string, DateTime, TimeSpan, Action<ManualWallClock>, int> KeptWeeks => new()
    {
        // Summer time ends: a sign-in at 02:50 summer time, a start at 02:10 winter time 20 minutes later.
        { "summer time ends", Day0.AddDays(2).AddHours(2).AddMinutes(50), Summer, c => c.MoveToZone(Winter), 2 },
        // Summer time begins: 01:50 winter time, then 03:10 summer time.
        { "summer time begins", Day0.AddDays(2).AddHours(1).AddMinutes(50), Winter, c => { c.Advance(TimeSpan.FromMinutes(20)); c.MoveToZone(Summer); }, 2 },
        // A sign-in at 09:00 in Tokyo, a start in Los Angeles ten minutes later: the previous evening there.
        { "Tokyo to Los Angeles", Day0.AddDays(2).AddHours(9), Tokyo, c => { c.Advance(TimeSpan.FromMinutes(10)); c.MoveToZone(LosAngeles); }, 1 },
        // A clock put back by an hour by hand: less than a day, so the week is kept too.
        { "an hour back by hand", Day0.AddDays(2).AddHours(12), Winter, c => c.Advance(TimeSpan.FromHours(-1)), 2 },
    };

    [Theory]
    [MemberData(nameof(KeptWeeks))]
    public void A_step_back_of_the_local_clock_that_real_time_did_not_take_keeps_the_week_and_pays_nothing_twice(string why, DateTime lastSignIn, TimeSpan zone, Action<ManualWallClock> move, int today)
    {
        var clock = ThreeDaysSigned(lastSignIn, zone);
        move(clock);
        var c = Open(clock);
        Assert.True(c.Record.signInCount == 3, why);
        Assert.Equal(Day0, c.Record.firstDayTime);
        Assert.Equal(today, c.TodayNum);
        Assert.True(c.IsSignedInToday, why);
        Assert.Null(SignIn(c));
        // The next date in the new zone is a new day of the same week.
        clock.Now = lastSignIn.Date.AddDays(1).AddHours(8);
        c = Open(clock);
        Assert.Equal((3, 3), (c.TodayNum, SignIn(c)));
        Assert.DoesNotContain(_log, l => l.Contains("A new sign-in week", StringComparison.Ordinal) && !l.Contains("first start", StringComparison.Ordinal));
    }

    [Fact]
    public void A_clock_set_back_before_the_week_starts_a_new_week_instead_of_paying_the_distance_in_make_ups()
    {
        // The week began on Day0 with nothing signed yet; the clock goes six days back.
        var clock = new ManualWallClock(Day0.AddHours(9));
        Open(clock);
        clock.Now = Day0.AddDays(-6).AddHours(9);
        var c = Open(clock);
        Assert.Equal((Day0.AddDays(-6), 0), (c.Record.firstDayTime, c.TodayNum));
        Assert.Equal(0, SignIn(c));
        Assert.Null(SignIn(c));      // no make-ups: there is no earlier day in this week
        Assert.Contains(_log, l => l.Contains("before the week's first day", StringComparison.Ordinal));

        // Back on the real date, a day's gap more than a week later: a new week again, one day's pay.
        clock.Now = Day0.AddDays(1).AddHours(9);
        c = Open(clock);
        Assert.Equal((Day0.AddDays(1), 0), (c.Record.firstDayTime, c.TodayNum));
        Assert.Equal(0, SignIn(c));
        Assert.Null(SignIn(c));
    }

    [Fact]
    public void A_week_turns_at_midnight_and_lasts_seven_dates_whatever_time_it_began()
    {
        // A record from a start that kept the moment of day (15:00) rather than midnight.
        var prefs = Store();
        prefs.SetString(SignInCalendar.SetUpKey, SignInCalendar.SetUpKey);
        prefs.SetString(SignInCalendar.RecordKey, new SignInData { firstDayTime = Day0.AddHours(15) }.ToJson());
        var clock = new ManualWallClock(Day0.AddDays(1).AddHours(9));
        var paid = new List<int?>();
        var c = Open(clock);
        Assert.Equal(1, c.TodayNum);         // the next date, though not 24 hours on
        for (int day = 1; day < 7; day++)
        {
            clock.Now = Day0.AddDays(day).AddHours(9);
            c = Open(clock);
            paid.Add(SignIn(c));
            while (SignIn(c) is { } more) paid.Add(more);
        }
        Assert.Equal(new int?[] { 0, 1, 2, 3, 4, 5, 6 }, paid);
        // The eighth date is a new week's first day: never a second seventh-day reward.
        clock.Now = Day0.AddDays(7).AddHours(9);
        c = Open(clock);
        Assert.Equal((Day0.AddDays(7), 0, 0), (c.Record.firstDayTime, c.TodayNum, SignIn(c)));
    }

    [Fact]
    public void The_clock_set_back_a_day_and_more_past_the_last_sign_in_starts_a_new_week_as_before()
    {
        var clock = ThreeDaysSigned(Day0.AddDays(2).AddHours(9), Winter);
        clock.Now = Day0.AddDays(1).AddHours(8);
        var c = Open(clock);
        Assert.Equal((Day0.AddDays(1), 0, 0), (c.Record.firstDayTime, c.Record.signInCount, c.TodayNum));
        Assert.Contains(_log, l => l.Contains("before the latest sign-in", StringComparison.Ordinal));
    }

    public static TheoryData<string, Action<PreferenceStore>, string> FreshStarts => new()
    {
        { "a count past the week", p => p.SetString(SignInCalendar.RecordKey, new SignInData { firstDayTime = Day0, signInCount = int.MaxValue }.ToJson()), "more than a week" },
        { "the set-up mark and the record gone", p => { p.DeleteKey(SignInCalendar.SetUpKey); p.DeleteKey(SignInCalendar.RecordKey); }, "first start" },
        { "the record gone", p => p.DeleteKey(SignInCalendar.RecordKey), "the record was missing" },
    };

    [Theory]
    [MemberData(nameof(FreshStarts))]
    public void Every_new_week_from_a_lost_or_impossible_record_is_logged_with_its_reason(string why, Action<PreferenceStore> spoil, string reason)
    {
        var clock = new ManualWallClock(Day0.AddDays(2).AddHours(9));
        var prefs = Store();
        prefs.SetString(SignInCalendar.SetUpKey, SignInCalendar.SetUpKey);
        prefs.SetString(SignInCalendar.RecordKey, new SignInData { firstDayTime = Day0, signInCount = 2, lastSignInTime = Day0.AddDays(1) }.ToJson());
        spoil(prefs);
        _log.Clear();
        var c = Open(clock);
        Assert.True((Day0.AddDays(2), 0) == (c.Record.firstDayTime, c.Record.signInCount), why);
        Assert.Contains(_log, l => l.Contains("A new sign-in week starts", StringComparison.Ordinal) && l.Contains(reason, StringComparison.Ordinal));
        Assert.Equal(0, SignIn(c));
        Assert.Equal(1, SignInData.FromJson(Store().GetString(SignInCalendar.RecordKey)).signInCount);
    }

    [Fact]
    public void A_lost_set_up_mark_beside_a_whole_record_keeps_the_week()
    {
        var clock = ThreeDaysSigned(Day0.AddDays(2).AddHours(9), Winter);
        Store().DeleteKey(SignInCalendar.SetUpKey);
        var c = Open(clock);
        Assert.Equal((3, true), (c.Record.signInCount, Store().HasKey(SignInCalendar.SetUpKey)));
        Assert.Contains(_log, l => l.Contains("mark 'SignIn' was missing", StringComparison.Ordinal));
    }
}
