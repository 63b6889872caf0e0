using Flagflow.Engine;
using Flagflow.Engine.UI;
using Flagflow.Game.Core;
using Flagflow.Game.Levels;
using Flagflow.Game.Play;

namespace Flagflow.Game.Tests;

/// <summary>
/// Plays the game through the host's input seam with the keyboard or a pad only: the pointer is never pressed.
/// Each helper says what a player would press, and waits as long as a player would have to.
/// </summary>
internal sealed class InputPlayer
{
    private readonly GameFixture _g;

    public InputPlayer(GameFixture g, bool pad) { _g = g; Pad = pad; }

    public bool Pad { get; }

    private static readonly Dictionary<string, (string Key, PadButton Button)> Presses = new()
    {
        [FocusSystem.Up] = ("Up", PadButton.DpadUp),
        [FocusSystem.Down] = ("Down", PadButton.DpadDown),
        [FocusSystem.Left] = ("Left", PadButton.DpadLeft),
        [FocusSystem.Right] = ("Right", PadButton.DpadRight),
        [FocusSystem.Submit] = ("Enter", PadButton.A),
        [FocusSystem.Next] = ("Tab", PadButton.X),
        [Controls.Cancel] = ("Escape", PadButton.B),
        [Controls.TurnLeft] = ("Q", PadButton.LeftShoulder),
        [Controls.TurnRight] = ("E", PadButton.RightShoulder),
        [Controls.Play] = ("Space", PadButton.A),
        [Controls.Restart] = ("R", PadButton.Y),
    };

    /// <summary>Presses what triggers <paramref name="action"/> on this player's device.</summary>
    public void Press(string action)
    {
        var (key, button) = Presses[action];
        if (Pad) _g.Host.Pad(button);
        else _g.Host.Key(key);
        Assert.False(_g.Runtime.Pointer.Pressed || _g.Runtime.Pointer.Held);
    }

    public SceneObject? Focused => _g.Runtime.Focus.Focused;

    /// <summary>Moves the UI focus to a control by its spatial neighbours, then presses it.</summary>
    public void PressControl(string name)
    {
        for (int i = 0; i < 12 && Focused?.Name != name; i++) Press(FocusSystem.Next);
        Assert.Equal(name, Focused?.Name);
        Press(FocusSystem.Submit);
    }

    /// <summary>Sets one piece to its solution value: picked with Tab (or X), stepped along its grid.</summary>
    public void Apply(SolutionStep step)
    {
        var controller = GameControler.instance!;
        var name = $"Device{step.Device + 1}";
        for (int i = 0; i < 40 && controller.focusDevice?.Object.Name != name; i++) Press(FocusSystem.Next);
        var device = controller.focusDevice!;
        Assert.Equal(name, device.Object.Name);
        var t = device.Transform;
        for (int guard = 0; guard < 80; guard++)
        {
            float off = device.operateType switch
            {
                Device.OperateType.Rotate => LevelDriver.Signed(step.Value - t.Yaw),
                Device.OperateType.Horizontal => step.Value - t.Position.X,
                _ => step.Value - t.Position.Z,
            };
            if (MathF.Abs(off) < device.operateUnit * 0.5f) break;
            Press(device.operateType switch
            {
                Device.OperateType.Rotate => off > 0 ? Controls.TurnRight : Controls.TurnLeft,
                Device.OperateType.Horizontal => off > 0 ? FocusSystem.Right : FocusSystem.Left,
                _ => off > 0 ? FocusSystem.Up : FocusSystem.Down,
            });
            Assert.True(_g.Host.RunUntil(() => !controller.isDragging, 120));
        }
        float reached = device.operateType switch
        {
            Device.OperateType.Rotate => t.Yaw,
            Device.OperateType.Horizontal => t.Position.X,
            _ => t.Position.Z,
        };
        float miss = device.operateType == Device.OperateType.Rotate ? MathF.Abs(LevelDriver.Signed(reached - step.Value)) : MathF.Abs(reached - step.Value);
        Assert.True(miss < 0.01f + (device.operateType == Device.OperateType.Rotate ? 0.5f : 0f), $"{name} ended at {reached} instead of {step.Value}");
    }

    /// <summary>Solves the level on screen with its stored solution and plays it to a win.</summary>
    public void Win(int level)
    {
        var data = LevelFile.Load(Path.Combine(AppContext.BaseDirectory, "content", "levels", $"Level{level}.json"));
        foreach (var step in data.Solution) Apply(step);
        Press(Controls.Play);
        var game = Game.instance!;
        Assert.True(game.isPlay);
        Assert.True(_g.Host.RunUntil(() => game.isEnd, 60 * 40));
        Assert.False(game.isFail);
        Assert.True(game.curFlagNum >= game.tarFlagNum, $"level {level} was not won");
    }

    /// <summary>On the victory panel: declines the doubled reward, then takes Next (both once they have grown in).</summary>
    public void DeclineAndNext()
    {
        var game = Game.instance!;
        Assert.True(_g.Host.RunUntil(() => game.singleBtn.Transform.LocalScale.X >= 0.999f, 60 * 6));
        Press(FocusSystem.Down);
        Assert.Equal("SingleBtn", Focused?.Name);
        Press(FocusSystem.Submit);
        // A milestone level gives its skin first, on a panel of its own: either answer goes on.
        _g.Host.RunSeconds(0.6f);
        if (game.milestonePanel.ActiveSelf)
        {
            Assert.StartsWith("Milestone", Focused?.Name);
            Press(FocusSystem.Submit);
        }
        Assert.True(_g.Host.RunUntil(() => game.nextBtn.Transform.LocalScale.X >= 0.999f && !game.milestonePanel.ActiveSelf, 60 * 2));
        _g.Host.Step();
        Assert.Equal("NextBtn", Focused?.Name);
        Press(FocusSystem.Submit);
        Hub.WaitForSwitch(_g);
    }
}
