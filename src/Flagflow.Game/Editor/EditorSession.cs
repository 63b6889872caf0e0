using Flagflow.Game.Levels;
using Flagflow.Game.Play;
using Flagflow.Game.Scenes;

namespace Flagflow.Game.Editor;

/// <summary>How the level on the board is being played: a shipped level, a test play from the editor, or one of the player's own.</summary>
public enum PlayMode { Shipped, TestPlay, OwnLevel }

/// <summary>
/// What the editor keeps while the player leaves it for a test play and comes back: the level and its history,
/// which own level it is, the proofs run on it and where the last won test play left the pieces. All of it lives
/// in one object, made on first use and dropped with the run.
/// </summary>
public static class EditorSession
{
    public const string EditorScene = "Editor";
    public const string PlayScene = "EditorPlay";

    internal sealed class State
    {
        public LevelEditor? editor;
        public string? ownId;
        public string title = "";
        public ProofReport? report;
        public string? reportFor;
        public ProofJob? job;
        public float[]? lastWin;
        public string? lastWinFor;
        public PlayMode mode = PlayMode.Shipped;
        public string? playingOwnId;
    }

    private static ref State? _state => ref PlayerState.Current.editorSession;
    private static State S => _state ??= new State();

    public static LevelEditor? Editor { get => S.editor; set => S.editor = value; }
    /// <summary>The own level being edited; null until it is first saved.</summary>
    public static string? OwnId { get => S.ownId; set => S.ownId = value; }
    public static string Title { get => S.title; set => S.title = value; }
    public static ProofReport? Report { get => S.report; set => S.report = value; }
    /// <summary>The level text the proofs ran on: they hold only while the level is still that.</summary>
    public static string? ReportFor { get => S.reportFor; set => S.reportFor = value; }
    public static ProofJob? Job { get => S.job; set => S.job = value; }
    /// <summary>Device values of the last won test play, and the level text it was played on.</summary>
    public static float[]? LastWin { get => S.lastWin; set => S.lastWin = value; }
    public static string? LastWinFor { get => S.lastWinFor; set => S.lastWinFor = value; }
    public static PlayMode Mode { get => S.mode; set => S.mode = value; }
    /// <summary>The own level being played from "My levels".</summary>
    public static string? PlayingOwnId { get => S.playingOwnId; set => S.playingOwnId = value; }

    public static bool ProvedNow => Editor is { } e && Report is not null && ReportFor == LevelWriter.Write(e.Level);

    public static void Open(LevelEditor e, string? id, string name)
    {
        Job?.Dispose();
        var mode = Mode;
        _state = new State { editor = e, ownId = id, title = name, mode = mode };
    }
}
