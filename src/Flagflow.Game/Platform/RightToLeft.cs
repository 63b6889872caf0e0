using System.Numerics;
using Flagflow.Engine;
using Flagflow.Game.Core;

namespace Flagflow.Game.Platform;

/// <summary>
/// Mirrors its object's place across the parent's centre line while the language reads right to left, so rows
/// and icon-before-label buttons start on the right for Arabic readers; back again when the language changes.
/// </summary>
public sealed class RightToLeft : LanguageFollower
{
    /// <summary>Also turn the picture round: for arrows that point the way of reading.</summary>
    public bool flip
    {
        get => _flip;
        set { _flip = value; if (_placed) Refresh(); }
    }
    private bool _flip;
    private float _leftToRightX;
    private bool _placed;

    public static bool Reads(string? language) => language == nameof(Config.Language.Arabic);

    protected override void OnEnable()
    {
        if (!_placed) { _leftToRightX = Transform.LocalPosition.X; _placed = true; }
        base.OnEnable();
    }

    public override void Refresh()
    {
        var p = Transform.LocalPosition;
        var x = Reads(Localization.Current?.CurrentLanguage) ? -_leftToRightX : _leftToRightX;
        Transform.LocalPosition = new Vector3(x, p.Y, p.Z);
        if (_flip)
        {
            var s = Transform.LocalScale;
            var sx = MathF.Abs(s.X) * (Reads(Localization.Current?.CurrentLanguage) ? -1f : 1f);
            Transform.LocalScale = new Vector3(sx, s.Y, s.Z);
        }
    }
}
