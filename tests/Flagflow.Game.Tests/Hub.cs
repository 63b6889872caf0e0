using System.Numerics;
using Flagflow.Engine;

namespace Flagflow.Game.Tests;

/// <summary>Getting to the hub and finding one's way around it.</summary>
internal static class Hub
{
    /// <summary>A fresh game booted to "Main"; with another unlocked level, the hub is entered again through the loader.</summary>
    public static GameFixture AtMain(int unlockLevelNum = 1, Action<GameFixture>? beforeBoot = null)
    {
        var g = new GameFixture();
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
