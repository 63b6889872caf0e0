using System.Globalization;
using Flagflow.Engine;
using Flagflow.Engine.Storage;

namespace Flagflow.Game.Progression;

/// <summary>
/// The rule of the seven-day sign-in, apart from its panel: which day of the week today is, whether today is
/// signed, and what a sign-in records. The clock and the store are handed in, so it is tested without a scene.
/// <para>
/// Days count in local calendar dates from the week's first midnight. The local clock may step back: by less
/// than a day, or while real (UTC) time went on (summer time ending, a trip west), the week goes on and a date
/// already signed stays signed; a clock set back further, or before the week's first day, starts a new week.
/// </para>
/// </summary>
public sealed class SignInCalendar
{
    public const string SetUpKey = "SignIn";
    public const string RecordKey = "signInData";
    /// <summary>Beside the record (whose form is fixed): the UTC offset, in minutes, of the latest sign-in.</summary>
    public const string OffsetKey = "signInUtcOffset";
    public const int CYCLE_DAYS = 7;

    private readonly PreferenceStore _prefs;
    private readonly IWallClock _clock;

    public SignInCalendar(PreferenceStore prefs, IWallClock clock)
    {
        _prefs = prefs;
        _clock = clock;
    }

    /// <summary>The live record.</summary>
    public SignInData Record { get; } = new();

    /// <summary>Today's index in the week, 0..6, as of <see cref="Load"/>.</summary>
    public int TodayNum { get; private set; }

    /// <summary>Whether today's date is signed: the latest sign-in fell on it, or on a later date that a clock stepped back has not yet reached again.</summary>
    public bool IsSignedInToday => SignedOn(Record, _clock.Now);

    /// <summary>Whether a sign-in now pays anything: today's, or the make-up of a day up to today.</summary>
    public bool CanSignIn => !IsSignedInToday || TodayNum >= Record.signInCount;

    private static bool SignedOn(SignInData record, DateTime now) =>
        record.lastSignInTime != DateTime.MinValue && now.Date <= record.lastSignInTime.Date;

    /// <summary>Whether the stored record has today signed, read without changing anything (the task book asks at its draw).</summary>
    public static bool StoredSignedInToday(PreferenceStore prefs, DateTime now)
    {
        if (prefs.GetString(RecordKey, "") is not { Length: > 0 } text) return false;
        try { return SignedOn(SignInData.FromJson(text), now); }
        catch (FormatException) { return false; }
    }

    /// <summary>Loads the record, or sets up a new week, and fixes today's index. Every new week is logged with its reason.</summary>
    public void Load()
    {
        using var save = _prefs.Batch();
        if (!_prefs.HasKey(SetUpKey))
        {
            if (_prefs.HasKey(RecordKey) && TryRead(out _))
            {
                // The mark alone was lost; the record is whole, so the week goes on.
                Log.Warn($"The sign-in mark '{SetUpKey}' was missing beside a whole record; wrote it again and kept the week.");
                _prefs.SetString(SetUpKey, SetUpKey);
                FixToday();
                return;
            }
            NewWeek(_prefs.HasKey(RecordKey) ? "the set-up mark was missing and the record unreadable" : "the first start of the calendar");
            Record.fullSignInTimes = 0;
            Save();
            _prefs.SetString(SetUpKey, SetUpKey);
            return;
        }
        if (!TryRead(out var problem))
        {
            NewWeek(problem);
            Record.fullSignInTimes = 0;
            Save();
            return;
        }
        FixToday();
    }

    private void FixToday()
    {
        var now = _clock.Now;
        var last = Record.lastSignInTime;
        bool kept = false;
        if (last != DateTime.MinValue && now < last)
        {
            // Real time went on if the UTC moment of now lies after that of the latest sign-in.
            var realForward = _prefs.HasKey(OffsetKey) && now - _clock.UtcOffset >= last - TimeSpan.FromMinutes(_prefs.GetInt(OffsetKey));
            if (!realForward && last - now >= TimeSpan.FromDays(1))
            {
                Restart($"the clock lies {(last - now).TotalHours.ToString("0.#", CultureInfo.InvariantCulture)} h before the latest sign-in");
                return;
            }
            kept = true;
        }
        // Dates, not 24-hour periods: a week begun at some time of day still turns at midnight.
        var days = (now.Date - Record.firstDayTime.Date).Days;
        if (days >= CYCLE_DAYS)
        {
            Restart($"{days} days have passed since the week began");
            return;
        }
        if (days < 0 && !kept)
        {
            Restart("the clock lies before the week's first day");
            return;
        }
        TodayNum = Math.Max(0, days);
    }

    private bool TryRead(out string problem)
    {
        // An entry stored as a number is not text: the sentinel tells the two apart.
        var text = _prefs.GetString(RecordKey, NotText);
        if (!_prefs.HasKey(RecordKey)) problem = "the record was missing";
        else if (ReferenceEquals(text, NotText)) problem = "the record was not text";
        else
        {
            try
            {
                var read = SignInData.FromJson(text);
                // More sign-ins than a week has days was not written by the game (it would pay past the table).
                if (read.signInCount > CYCLE_DAYS) throw new FormatException($"signInCount {read.signInCount} is more than a week's {CYCLE_DAYS} days");
                DailySignIn.CopySignInData(read, Record);
                problem = "";
                return true;
            }
            catch (FormatException e) { problem = $"the record was unreadable ({e.Message})"; }
            _prefs.SetString(RecordKey + ".corrupt", text);
            problem += $"; kept its text under '{RecordKey}.corrupt'";
        }
        Log.Error($"The sign-in record '{RecordKey}': {problem}.");
        return false;
    }

    private static readonly string NotText = new(' ', 1);

    private void Restart(string reason)
    {
        NewWeek(reason);
        Save();
    }

    /// <summary>A new week from today's midnight (so days turn at midnight, as the signed-in test does); completed weeks are kept.</summary>
    private void NewWeek(string reason)
    {
        var now = _clock.Now;
        Record.firstDayTime = now.Date;
        Record.signInCount = 0;
        Record.lastSignInTime = DateTime.MinValue;
        TodayNum = 0;
        var f = Record.firstDayTime;
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"年{f.Year}月{f.Month}天{f.Day}时{f.Hour}分{f.Minute}秒{f.Second}"));
        Log.Info($"A new sign-in week starts: {reason}.");
    }

    public void Save() => _prefs.SetString(RecordKey, Record.ToJson());

    /// <summary>The index into the reward list of what the next sign-in pays, kept inside the list.</summary>
    public int RewardIndex(int rewardCount) => Math.Clamp(Record.signInCount, 0, Math.Max(0, rewardCount - 1));

    /// <summary>Records one sign-in now: the count, the moment and its UTC offset, in one write with whatever the caller's batch pays.</summary>
    public void RecordSignIn()
    {
        using var save = _prefs.Batch();
        if (Record.signInCount < int.MaxValue) Record.signInCount += 1;
        Record.lastSignInTime = _clock.Now;
        Save();
        _prefs.SetInt(OffsetKey, (int)Math.Round(_clock.UtcOffset.TotalMinutes));
    }
}
