using Flagflow.Engine.Storage;
using Flagflow.Game;
using Flagflow.Game.Progression;

namespace Flagflow.Desktop.Tests;

/// <summary>The real game under a faked system clock and another time zone, as a player who flies west sees it.</summary>
public class FakedClockTests
{
    private static bool HasFaketime =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator).Any(dir => dir.Length > 0 && File.Exists(Path.Combine(dir, "faketime")));

    [WindowFact]
    public void A_check_in_in_Tokyo_and_a_start_in_Los_Angeles_ten_minutes_later_keep_the_week_and_pay_nothing()
    {
        if (!HasFaketime)
        {
            // CI installs faketime; elsewhere the calendar's own tests cover the rule on the clock seam.
            Assert.False(GameProcess.DisplayRequired, "faketime is missing; .ci/run installs it");
            return;
        }
        using var game = new GameProcess();
        // Signed in at 09:00 Tokyo time on 14 March 2026 (00:00 UTC), day 1 of the week.
        var prefs = new PreferenceStore(Path.Combine(game.DataDir, "prefs.json"));
        var checkIn = new SignInData { firstDayTime = new DateTime(2026, 3, 14), signInCount = 1, lastSignInTime = new DateTime(2026, 3, 14, 9, 0, 0) };
        prefs.SetString(SignInCalendar.SetUpKey, SignInCalendar.SetUpKey);
        prefs.SetString(SignInCalendar.RecordKey, checkIn.ToJson());
        prefs.SetInt(SignInCalendar.OffsetKey, 9 * 60);
        prefs.SetInt("moneyCount", 100);

        // Ten minutes later in Los Angeles (summer time there, UTC-7): 17:10 the evening before, by the local clock.
        game.RunUnder.AddRange(new[] { "faketime", "-f", "@2026-03-13 17:10:00" });
        game.Environment["TZ"] = "America/Los_Angeles";
        // The runtime's own timers keep the real monotonic clock; only the wall clock is faked.
        game.Environment["FAKETIME_DONT_FAKE_MONOTONIC"] = "1";
        game.Run("--windowed", "540x960", "--frames", "150", "--screenshot", "la.png");
        Assert.True(game.ExitCode == 0, $"exit code {game.ExitCode}: {game.Stderr}");

        var after = new PreferenceStore(Path.Combine(game.DataDir, "prefs.json"));
        // The game saw the faked local clock: it drew the day's tasks at that moment.
        Assert.StartsWith("03/13/2026 17:1", after.GetString("taskTime"), StringComparison.Ordinal);
        Assert.Equal(checkIn.ToJson(), after.GetString(SignInCalendar.RecordKey));
        Assert.Equal(100, after.GetInt("moneyCount"));
        Assert.DoesNotContain("A new sign-in week", game.Stdout + game.Stderr, StringComparison.Ordinal);
    }
}
