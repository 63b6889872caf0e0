using System.Numerics;
using Flagflow.Engine;
using Flagflow.Engine.Hosting;
using Flagflow.Game.Core;
using Flagflow.Game.HouseAds;
using Flagflow.Game.Levels;
using Flagflow.Game.Platform;
using Flagflow.Game.Scenes;

namespace Flagflow.Game.Tests;

/// <summary>A whole game over a temporary data folder, driven frame by frame.</summary>
public sealed class GameFixture : IDisposable
{
    public GameFixture(string? dataFolder = null, int? startLevel = null, IWallClock? clock = null, string? language = null,
        Func<Runtime, AdsConfig, IAdsSdk>? ads = null, AdsConfig? adsConfig = null, string? contentFolder = null, bool writeBehind = false)
    {
        // Unless a test brings its own network, no ad ever fills until the test says so.
        Ads = new ScriptedAds();
        ContentFolder = contentFolder ?? Path.Combine(AppContext.BaseDirectory, "content");
        Folder = dataFolder ?? Path.Combine(Path.GetTempPath(), "flagflow-game-" + Guid.NewGuid().ToString("N"));
        OwnsFolder = dataFolder is null;
        Runtime = GameApp.Create(new GameOptions
        {
            DataFolder = Folder,
            ContentFolder = ContentFolder,
            StartLevel = startLevel,
            RandomSeed = 7,
            // A fixed mid-morning unless a test sets its own: the calendar and the countdown never depend on
            // when the suite happens to run.
            WallClock = clock ?? new ManualWallClock(new DateTime(2026, 3, 14, 10, 0, 0)),
            Language = language,
            AdsConfig = adsConfig,
            MakeAds = ads ?? ((_, _) => Ads),
            WriteBehind = writeBehind,
        });
        Host = new HeadlessHost(Runtime);
    }

    public string Folder { get; }
    public string ContentFolder { get; }
    /// <summary>The scripted ads SDK of this run (unused when the test brought its own network).</summary>
    public ScriptedAds Ads { get; }
    private bool OwnsFolder { get; }
    public Runtime Runtime { get; }
    public HeadlessHost Host { get; }

    /// <summary>Adds a level made in code to the build under "Level" + number.</summary>
    public void AddLevel(int number, Action<LevelDataBuilder>? shape = null)
    {
        var b = new LevelDataBuilder(number);
        shape?.Invoke(b);
        var data = b.Build();
        Runtime.Scenes.Register(data.Name, r => LevelScene.Build(r, data));
    }

    public void EnterLevel(int n)
    {
        GameApp.EnterLevelDirectly(Runtime, n);
        Host.Step();
    }

    /// <summary>The screen pixel of a canvas point on the default 1080 x 1920 screen.</summary>
    public static Vector2 Pixel(float canvasX, float canvasY) => new(540f + canvasX, 960f - canvasY);

    /// <summary>Game seconds run while the time scale is 1.</summary>
    public void RunGameSeconds(float seconds) => Host.RunSeconds(seconds);

    public void Dispose()
    {
        Runtime.Prefs.Flush();
        if (!OwnsFolder) return;
        try { Directory.Delete(Folder, recursive: true); } catch (IOException) { }
    }
}

public sealed class LevelDataBuilder
{
    private readonly int _number;
    public LevelDataBuilder(int number) { _number = number; }
    public int Flags;
    public float ResultWaitTime;
    public int BallNum;
    public List<EmitterData> Emitters = new();
    public List<DeviceData> Devices = new();
    public List<WallData> Walls = new();
    public List<WallData> Borders = new();
    public List<PlaceData> FlagPlaces = new();
    public HintData? Hint;

    public LevelData Build() => new()
    {
        Name = $"Level{_number}",
        Number = _number,
        ResultWaitTime = ResultWaitTime,
        BallNum = BallNum,
        Emitters = Emitters,
        Devices = Devices,
        Walls = Walls,
        Borders = Borders,
        Hint = Hint,
        Flags = Enumerable.Range(0, Flags).Select(i => new PlaceData(-2f + 2f * i, -4f)).Concat(FlagPlaces).ToList(),
    };
}
