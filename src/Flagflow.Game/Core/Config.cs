using System.Globalization;
using Flagflow.Engine;
using Flagflow.Game.Platform;

namespace Flagflow.Game.Core;

/// <summary>What every scene shares and nothing persists: constants, the screen-derived UI scales, and run-wide state.</summary>
public sealed class Config : Component
{
    public enum Language { English = 0, Chinese = 1, Arabic = 2, Portuguese = 3, Indonesian = 4, Korean = 5, Japanese = 6 }

    public const float UI_DISPLAY_DURATION = 0.2f;
    public const float UI_HIDE_DURATION = 0.1f;
    public const float UI_BG_ALPHA = 0.5f;
    public const float EMISSION_SPEED = 7.0f;
    public const float RESULT_WAITTING_TIME = 7.0f;
    /// <summary>Every UI is laid out on one reference canvas this many units high, origin at the centre.</summary>
    public const float CANVAS_HEIGHT = 1920f;

    public static ref float UI_SCARE_L => ref PlayerState.Current.uiScaleL;
    public static ref float UI_SCARE_M => ref PlayerState.Current.uiScaleM;
    public static ref float UI_SCARE_S => ref PlayerState.Current.uiScaleS;
    public static ref float SCREEN_WIDE_ADAPT => ref PlayerState.Current.screenWideAdapt;

    public static ref Language curLanguage => ref PlayerState.Current.curLanguage;
    public static ref int curLevelNum => ref PlayerState.Current.curLevelNum;
    public static readonly Color ballColor = Color.FromBytes(196, 85, 133, 255);
    // Over a list, not an array: an array read through the interface runs code the runtime makes as the game starts.
    public static readonly IReadOnlyList<int> levelRewardCountList = RewardCounts().AsReadOnly();

    /// <summary>205 coins for level 1, five more for each level after it (a loop: the LINQ form is compiled at start).</summary>
    private static List<int> RewardCounts()
    {
        var counts = new List<int>(40);
        for (int i = 0; i < 40; i++) counts.Add(205 + 5 * i);
        return counts;
    }

    /// <summary>The digit grouping the coin texts use; invariant so a comma groups thousands everywhere.</summary>
    public static readonly CultureInfo NumberCulture = CultureInfo.InvariantCulture;

    protected override void OnCreate() => SceneObject.KeepAcrossScenes(Object);

    protected override void OnStart()
    {
        ComputeScreenFigures(Runtime.Screen.Width, Runtime.Screen.Height);
        UpdateLanguage();
    }

    public static void ComputeScreenFigures(int width, int height)
    {
        float w = width, h = height;
        SCREEN_WIDE_ADAPT = w * CANVAS_HEIGHT / h;
        UI_SCARE_L = SCREEN_WIDE_ADAPT / 1080f;
        if (UI_SCARE_L > 1f)
        {
            UI_SCARE_S = 1f;
            UI_SCARE_M = 1f + (UI_SCARE_L - 1f) * 0.5f;
        }
        else
        {
            UI_SCARE_M = UI_SCARE_L * 1.1f;
            UI_SCARE_S = UI_SCARE_L;
        }
    }

    public static string IntegerFormat(int num) => string.Format(NumberCulture, "{0:N0}", num);

    public static bool isSameDay(DateTime time1, DateTime time2) =>
        time1.Year == time2.Year && time1.Month == time2.Month && time1.Day == time2.Day;

    /// <summary>Reads the localization layer's language into <see cref="curLanguage"/> and redraws the task rows built from it.</summary>
    public static void UpdateLanguage()
    {
        var name = Localization.Current?.CurrentLanguage;
        if (name is null || !Enum.TryParse<Language>(name, ignoreCase: false, out var lang) || !Enum.IsDefined(lang) || int.TryParse(name, out _)) return;
        curLanguage = lang;
        Task.instance?.UpdateTaskGrid();
    }

}
