using System.Numerics;
using Flagflow.Engine;
using Flagflow.Game.Core;
using Flagflow.Game.Frontend;
using Flagflow.Game.Progression;

namespace Flagflow.Game.Tests;

/// <summary>Getting to the hub and finding one's way around it.</summary>
internal static class Hub
{
    /// <summary>The wall-clock moment hub tests start at unless they set their own.</summary>
    public static readonly DateTime Morning = new(2026, 3, 14, 9, 12, 45);

    /// <summary>
    /// A fresh game booted to "Main" on a set clock; with another unlocked level, the hub is entered again through
    /// the loader. Unless asked otherwise the player has already signed in today, so the calendar stays shut.
    /// </summary>
    public static GameFixture AtMain(int unlockLevelNum = 1, Action<GameFixture>? beforeBoot = null, bool signedInToday = true, ManualWallClock? clock = null, string? contentFolder = null)
    {
        clock ??= new ManualWallClock(Morning);
        var g = new GameFixture(clock: clock, contentFolder: contentFolder);
        if (signedInToday) SignedInOn(g, clock.Now);
        beforeBoot?.Invoke(g);
        Assert.True(g.Host.RunUntil(() => g.Runtime.Scenes.Active.Name == "Main", 600));
        g.Host.Step();
        if (unlockLevelNum != DataManager.unlockLevelNum)
        {
            DataManager.unlockLevelNum = unlockLevelNum;
            Reenter(g);
        }
        return g;
    }

    /// <summary>Stores a sign-in record whose cycle began that morning and holds one sign-in at that moment.</summary>
    public static void SignedInOn(GameFixture g, DateTime when)
    {
        var record = new SignInData { firstDayTime = when.Date, signInCount = 1, lastSignInTime = when };
        g.Runtime.Prefs.SetString("signInData", record.ToJson());
        g.Runtime.Prefs.SetString("SignIn", "SignIn");
    }

    /// <summary>Waits for the calendar that opened by itself to be fully shown, then closes it with Esc.</summary>
    public static void CloseCalendar(GameFixture g)
    {
        g.Host.RunSeconds(0.3f);
        Assert.Equal(Main.UIPanel.SignIn, Main.curUIPanel);
        PressEscape(g);
        g.Host.RunSeconds(0.2f);
        Assert.Equal(Main.UIPanel.Main, Main.curUIPanel);
    }

    /// <summary>Leaves the hub for itself through the scene loader and waits until the switch is over.</summary>
    public static void Reenter(GameFixture g)
    {
        SceneLoader.instance!.LoadScene("Main");
        WaitForSwitch(g);
    }

    public static void WaitForSwitch(GameFixture g)
    {
        g.Host.Step();
        Assert.True(g.Host.RunUntil(() => SceneLoader.instance!.LoadAble, 600));
    }

    public static LevelSelect Map() => SceneObject.Find("LevelSelect")!.GetComponent<LevelSelect>()!;

    public static SceneObject Object(string name) => SceneObject.Find(name) ?? throw new InvalidOperationException($"No object '{name}' in the scene.");

    /// <summary>The screen pixel at the centre of an object on the canvas.</summary>
    public static Vector2 PixelOf(SceneObject go) => GameFixture.Pixel(go.Transform.Position.X, go.Transform.Position.Y);

    public static void Tap(GameFixture g, string name) => g.Host.Tap(PixelOf(Object(name)));

    public static void PressEscape(GameFixture g)
    {
        g.Runtime.Keys.Feed(BackKey.KeyName);
        g.Host.Step();
    }
}
