using Flagflow.Engine;
using Flagflow.Game.Core;
using Flagflow.Game.HouseAds;
using Flagflow.Game.Levels;
using Flagflow.Game.Platform;

namespace Flagflow.Game;

/// <summary>How one run of the game starts: where player data lives, and development shortcuts.</summary>
public sealed class GameOptions
{
    public required string DataFolder { get; init; }
    /// <summary>Folder holding levels/, localization/, fonts/ and sounds/; defaults to the one shipped beside the game.</summary>
    public string ContentFolder { get; init; } = GameContent.DefaultFolder;
    /// <summary>Start straight in this level (development); null starts at the boot screen.</summary>
    public int? StartLevel { get; init; }
    /// <summary>With <see cref="StartLevel"/>: build that level from this data instead of its file (the level checker tries placements this way).</summary>
    public Levels.LevelData? StartLevelData { get; init; }
    /// <summary>
    /// Start straight in a level that is not on the map (a benchmark's, a file given on the command line), played
    /// as an own level is: under its title, for no coins and no progress. Wins over <see cref="StartLevel"/>.
    /// </summary>
    public (Levels.LevelData Level, string Title)? StartOwnLevel { get; init; }
    /// <summary>How to start a worker for the editor's proofs (program and leading arguments); null: this program again.</summary>
    public (string File, string[] Prefix)? ProofWorker { get; init; }
    /// <summary>Display language to set at start, as the settings would ("English", "Chinese", "Arabic").</summary>
    public string? Language { get; init; }
    public int? RandomSeed { get; init; }
    /// <summary>The host's window, for the full-screen switch; none when the game runs headless.</summary>
    public IWindowMode? WindowMode { get; init; }
    public IWallClock? WallClock { get; init; }
    /// <summary>Ad settings to use instead of the content's ads.json (tests).</summary>
    public AdsConfig? AdsConfig { get; init; }
    /// <summary>The ads SDK of this run; by default the game's own house network.</summary>
    public Func<Runtime, AdsConfig, IAdsSdk>? MakeAds { get; init; }
    public int ScreenWidth { get; init; } = 1080;
    public int ScreenHeight { get; init; } = 1920;
    /// <summary>The player's number format, for numbers the game formats in it (the boot percentage); null keeps the invariant one.</summary>
    public System.Globalization.CultureInfo? PlayerCulture { get; init; }
    /// <summary>Measures text with the window's real fonts; null estimates.</summary>
    public Engine.UI.ITextMeasurer? TextMeasurer { get; init; }
    /// <summary>Player data is written from a thread of its own once a frame (the window does this; see <see cref="Engine.Storage.PreferenceStore.EndFrame"/>).</summary>
    public bool WriteBehind { get; init; }
}
