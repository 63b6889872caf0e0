/*
 * Holds the level screen's fixed colours, each parsed once from its hex string, and maps a
 * device's kind of move to the colour it is drawn in.
 */
using Flagflow.Engine;
using Flagflow.Game.Play;

namespace Flagflow.Game.Scenes;

/// <summary>The colours of the level screen: a pale sky, quiet walls, one clear colour per kind of move.</summary>
public static class LevelPalette
{
    public static readonly Color Sky = Color.FromHex("#CFE4F2");
    public static readonly Color Cloud = Color.FromHex("#EEF5FB");
    public static readonly Color Frame = Color.FromHex("#4F5D75");
    public static readonly Color Wall = Color.FromHex("#6B7A93");
    public static readonly Color Track = Color.FromHex("#B3CBDD");
    public static readonly Color Rotate = Color.FromHex("#F29B4C");
    public static readonly Color Horizontal = Color.FromHex("#2FB3A0");
    public static readonly Color Vertical = Color.FromHex("#8C6FE0");
    public static readonly Color Marker = Color.FromHex("#FFFFFF");
    public static readonly Color Border = Color.FromHex("#E5484D");
    public static readonly Color BorderStripe = Color.FromHex("#FFF3F0");
    public static readonly Color FlagCloth = Color.FromHex("#FFB21E");
    public static readonly Color FlagPole = Color.FromHex("#3D4A5C");
    public static readonly Color FlagBase = Color.FromHex("#FFFFFF");
    public static readonly Color Emitter = Color.FromHex("#34425A");
    public static readonly Color EmitterLid = Color.FromHex("#FFC93C");

    /// <summary>
    /// Rotate and Horizontal are matched by name and every other value falls to the last arm. An
    /// operation added to the enum would therefore be drawn in Vertical's colour, with no exception
    /// to show that it was forgotten.
    /// </summary>
    public static Color ForOperation(Device.OperateType op) => op switch
    {
        Device.OperateType.Rotate => Rotate,
        Device.OperateType.Horizontal => Horizontal,
        _ => Vertical,
    };
}
