using Flagflow.Game.Levels;

namespace Flagflow.Game.Editor;

/// <summary>How the level on the board is being played: a shipped level, a test play from the editor, or one of the player's own.</summary>
public enum PlayMode { Shipped, TestPlay, OwnLevel }

/// <summary>
/// What the editor keeps while the player leaves it for a test play and comes back: the level and its history,
/// which own level it is, the proofs run on it and where the last won test play left the pieces.
/// </summary>
public static class EditorSession
{
    public const string EditorScene = "Editor";
    public const string PlayScene = "EditorPlay";

    public static LevelEditor? editor;
    /// <summary>The own level being edited; null until it is first saved.</summary>
    public static string? ownId;
    public static string title = "";
    public static ProofReport? report;
    /// <summary>The level text the proofs ran on: they hold only while the level is still that.</summary>
    public static string? reportFor;
    public static ProofJob? job;
    /// <summary>Device values of the last won test play, and the level text it was played on.</summary>
    public static float[]? lastWin;
    public static string? lastWinFor;
    public static PlayMode playMode = PlayMode.Shipped;
    /// <summary>The own level being played from "My levels".</summary>
    public static string? playingOwnId;

    public static bool ProvedNow => editor is { } e && report is not null && reportFor == LevelWriter.Write(e.Level);

    public static void Open(LevelEditor e, string? id, string name)
    {
        job?.Dispose();
        editor = e; ownId = id; title = name;
        report = null; reportFor = null; job = null; lastWin = null; lastWinFor = null;
    }

    internal static void ResetStatics()
    {
        job?.Dispose();
        editor = null; ownId = null; title = ""; report = null; reportFor = null; job = null;
        lastWin = null; lastWinFor = null; playMode = PlayMode.Shipped; playingOwnId = null;
    }
}
