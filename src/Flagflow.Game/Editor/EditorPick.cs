using Flagflow.Game.HouseAds;
using Flagflow.Game.Platform;
using Flagflow.Game.Play;

namespace Flagflow.Game.Editor;

/// <summary>What kind of object of a level the editor has in hand.</summary>
public enum EditorKind { Device, Emitter, Flag, Wall, Border }

/// <summary>One object of the level being edited: its kind and its index in that kind's list.</summary>
public readonly record struct EditorPick(EditorKind Kind, int Index);
