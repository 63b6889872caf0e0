using System.Collections;
using System.Collections.Immutable;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text.RegularExpressions;
using Flagflow.Game.Advertising;
using Flagflow.Game.Core;
using Flagflow.Game.Frontend;
using Flagflow.Game.Levels;
using Flagflow.Game.Play;
using Flagflow.Game.Progression;

namespace Flagflow.Game.Tests;

/// <summary>
/// What a game keeps for a run lives in its <see cref="PlayerState"/>, one per runtime, so a new run starts fresh
/// by construction and two games in one process never share a value. The class-level names the components use
/// forward to the state of the runtime that is current.
/// </summary>
public class RunStateTests
{
    private const BindingFlags Statics = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    /// <summary>
    /// A class-level field of the game may only hold what no run can change: a value in a read-only field, a
    /// string, an immutable array or a read-only list. Anything else is state of a run and belongs in the player
    /// state; a field added beside it (as the task records once were) fails here by name.
    /// </summary>
    [Fact]
    public void Every_class_level_field_of_the_game_is_a_fixed_value_and_the_rest_lives_in_the_player_state()
    {
        var offenders = new List<string>();
        foreach (var type in typeof(GameApp).Assembly.GetTypes())
        {
            // The compiler's own caches (method groups, lambdas, fixed data) and the generated regular expressions.
            if (type.IsDefined(typeof(CompilerGeneratedAttribute)) || type.Name.StartsWith('<') || type.Namespace?.StartsWith("System", StringComparison.Ordinal) == true) continue;
            foreach (var f in type.GetFields(Statics))
            {
                if (f.IsLiteral) continue;
                if (!f.IsInitOnly) { offenders.Add($"{type.Name}.{f.Name}: can be set"); continue; }
                if (!Fixed(f.FieldType, f.GetValue(null))) offenders.Add($"{type.Name}.{f.Name}: its {f.FieldType.Name} can be changed in place");
            }
        }
        Assert.True(offenders.Count == 0, "run state outside the player state: " + string.Join("; ", offenders));
    }

    private static bool Fixed(Type type, object? value)
    {
        // A read-only field of a value type (an immutable array among them) cannot be written through.
        if (type.IsValueType) return true;
        if (value is null or string or Regex or Delegate) return true;
        if (type.IsArray) return false;
        // Read-only by its type, and no writable collection behind it that a cast could reach.
        if (type.IsInterface && type.IsGenericType && type.Name.StartsWith("IReadOnly", StringComparison.Ordinal))
            return value is not IList { IsReadOnly: false } && value.GetType().Name != "List`1" && value.GetType().Name != "Dictionary`2";
        return value is System.Globalization.CultureInfo { IsReadOnly: true };
    }

    [Fact]
    public void The_check_itself_catches_a_filled_array_a_settable_field_and_a_writable_list_behind_a_read_only_type()
    {
        Assert.False(Fixed(typeof(int[]), new[] { 1 }));
        Assert.False(Fixed(typeof(IReadOnlyList<int>), new[] { 1 }));
        Assert.False(Fixed(typeof(IReadOnlyList<int>), new List<int> { 1 }));
        Assert.True(Fixed(typeof(IReadOnlyList<int>), ImmutableArray.Create(1)));
        Assert.True(Fixed(typeof(ImmutableArray<int>), ImmutableArray.Create(1)));
        Assert.False(Fixed(typeof(List<int>), new List<int>()));
    }

    [Fact]
    public void The_cross_scene_singletons_are_the_ones_a_run_made()
    {
        using var g = new GameFixture(startLevel: 1);
        Assert.Same(SceneLoader.instance, g.Runtime.AllComponents<SceneLoader>().Single());
        Assert.Same(AudioManager.instance, g.Runtime.AllComponents<AudioManager>().Single());
        Assert.Same(ADManager.instance, g.Runtime.AllComponents<ADManager>().Single());
        using var next = new GameFixture(startLevel: 1);
        Assert.Same(SceneLoader.instance, next.Runtime.AllComponents<SceneLoader>().Single());
        Assert.NotSame(g.Runtime, SceneLoader.instance.Runtime);
        // Each runtime's frames bring its own game back.
        g.Host.Step();
        Assert.Same(g.Runtime, SceneLoader.instance.Runtime);
    }

    [Fact]
    public void Two_games_on_one_thread_each_keep_their_own_wallet_progress_level_and_panels()
    {
        using var a = Hub.AtMain();
        using var b = Hub.AtMain(unlockLevelNum: 3);
        a.Host.Step();
        DataManager.Wallet.Change(700);
        Setting.instance!.SettingBtnOnclick();
        a.Host.Run(30);
        b.Host.Step();
        DataManager.Wallet.Change(40);
        GameApp.EnterLevelDirectly(b.Runtime, 2);
        b.Host.Run(30);

        a.Host.Step();
        Assert.Equal(700, DataManager.moneyCount);
        Assert.Equal(1, DataManager.unlockLevelNum);
        Assert.Equal(Main.UIPanel.Setting, Main.curUIPanel);
        Assert.Equal("Main", a.Runtime.Scenes.Active.Name);
        Assert.Same(a.Runtime, Main.instance!.Runtime);

        b.Host.Step();
        Assert.Equal(40, DataManager.moneyCount);
        Assert.Equal(3, DataManager.unlockLevelNum);
        Assert.Equal(2, Config.curLevelNum);
        Assert.Same(b.Runtime, Game.instance!.Runtime);
        Assert.Equal(700, a.Runtime.Prefs.GetInt("moneyCount"));
        Assert.Equal(40, b.Runtime.Prefs.GetInt("moneyCount"));
        Assert.Equal(0, PlayerState.Of(a.Runtime).curLevelNum);
        Assert.Null(PlayerState.Of(a.Runtime).game);
    }

    [Fact]
    public void Two_games_on_two_threads_at_once_play_their_levels_and_neither_sees_the_others_wallet()
    {
        using var start = new Barrier(2);
        (int Coins, int Unlocked, bool Won) Play(int level, int coins)
        {
            using var g = new GameFixture(startLevel: level);
            start.SignalAndWait();
            DataManager.Wallet.Change(coins);
            for (int frame = 0; frame < 120; frame++)
            {
                g.Host.Step();
                // The other thread's game changes its own wallet meanwhile; this one's stays put.
                Assert.Equal(coins, DataManager.moneyCount);
            }
            var driver = new LevelDriver(g.Host);
            foreach (var step in LevelFile.Load(Path.Combine(g.ContentFolder, "levels", $"Level{level}.json")).Solution) Assert.Null(driver.Apply(step));
            driver.PressPlay();
            Assert.True(g.Host.RunUntil(() => Game.instance!.isEnd, 60 * 15));
            return (DataManager.moneyCount, DataManager.unlockLevelNum, Game.instance!.victoryPanel.ActiveSelf);
        }
        var results = new (int Coins, int Unlocked, bool Won)[2];
        var errors = new Exception?[2];
        var threads = new[] { (Level: 1, Coins: 111), (Level: 2, Coins: 2222) }.Select((run, i) => new Thread(() =>
        {
            try { results[i] = Play(run.Level, run.Coins); }
            catch (Exception e) { errors[i] = e; start.RemoveParticipant(); }
        })).ToList();
        threads.ForEach(t => t.Start());
        threads.ForEach(t => t.Join());
        Assert.All(errors, e => Assert.Null(e));
        // Each wallet holds its own coins and its own level's reward, nothing of the other's.
        Assert.Equal((111 + Config.levelRewardCountList[0], 2, true), results[0]);
        Assert.Equal((2222 + Config.levelRewardCountList[1], 3, true), results[1]);
    }
}
