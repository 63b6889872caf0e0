using System.Numerics;
using Flagflow.Engine;
using Flagflow.Engine.Physics;
using Flagflow.Engine.Rendering;
using Flagflow.Engine.UI;
using Flagflow.Game.Core;
using Flagflow.Game.Platform;
using Flagflow.Game.Play;

namespace Flagflow.Game.Frontend;

/// <summary>
/// Draws where the keyboard or pad focus is: a gold ring round the control Enter would press, or round the
/// piece the keys work on in a level. Nothing shows while the player is on the mouse. It also keeps the focus's
/// reading order on the side the language reads from.
/// </summary>
public sealed class FocusHighlight : Component
{
    public const int CanvasOrder = 2500;
    /// <summary>Canvas units the ring stands off the control it rings.</summary>
    public const float Margin = 14f;

    public Image ring = null!;
    public Outline outline = null!;

    /// <summary>What the ring is round now: a control, a piece, or nothing (for tests).</summary>
    public SceneObject? Target { get; private set; }

    protected override void OnUpdate()
    {
        var focus = Runtime.Focus;
        focus.RightToLeft = Config.curLanguage == Config.Language.Arabic;
        Target = null;
        if (GameControler.instance is null && _reach.Count > 0) _reach.Clear();
        if (!Runtime.InputBlocked && Runtime.Input.LastDevice != InputDevice.Pointer)
        {
            if (focus.Visible && focus.Focused is { } f) RingControl(f);
            else if (focus.Suspended && GameControler.instance is { focusDevice: { IsDestroyed: false } d }) RingPiece(d);
        }
        bool show = Target is not null;
        if (ring.Object.ActiveSelf != show) ring.Object.SetActive(show);
    }

    private void RingControl(SceneObject go)
    {
        if (go.GetComponent<Graphic>() is not { } g) return;
        var t = go.Transform;
        var s = t.WorldScale;
        var p = t.Position;
        float w = g.Width * MathF.Abs(s.X), h = g.Height * MathF.Abs(s.Y);
        if (w <= 1f || h <= 1f) return;
        ring.Transform.Position = new Vector3(p.X, p.Y, 0f);
        ring.Width = w + 2 * Margin;
        ring.Height = h + 2 * Margin;
        ring.Shape = g is Image { Shape: ImageShape.Circle } ? ImageShape.Circle : ImageShape.Rounded;
        ring.CornerRadius = g is Image img ? img.CornerRadius * MathF.Abs(s.Y) + Margin : 36f;
        if (g is Image { Shape: ImageShape.Rounded } round && round.CornerRadius * 2f >= MathF.Min(g.Width, g.Height) - 1f)
            ring.CornerRadius = MathF.Min(ring.Width, ring.Height) * 0.5f;
        Target = go;
    }

    /// <summary>How far each piece's pick area reaches from its centre; a piece keeps its shape, so once is enough.</summary>
    private readonly Dictionary<Device, float> _reach = new();

    private static float ReachOf(Device d)
    {
        var centre = d.Transform.Position;
        float reach = 0.5f;
        if (d.Object.Transform.Find("Pick") is { } pick)
            foreach (var c in pick.Object.GetComponents<PolygonCollider>())
                foreach (var pt in c.Points)
                    reach = MathF.Max(reach, Vector3.Distance(pick.TransformPoint(new Vector3(pt.X, 0f, pt.Y)), centre));
        return reach;
    }

    /// <summary>A ring round the piece as the camera sees it, as wide as its pick area.</summary>
    private void RingPiece(Device d)
    {
        if (Camera.Main is not { } cam) return;
        var centre = d.Transform.Position;
        if (!_reach.TryGetValue(d, out float reach)) _reach[d] = reach = ReachOf(d);
        var screen = Runtime.Screen;
        var a = UIDrawList.ScreenToCanvas(screen, cam.WorldToScreenPoint(centre).Pixel);
        var b = UIDrawList.ScreenToCanvas(screen, cam.WorldToScreenPoint(centre + new Vector3(reach, 0f, 0f)).Pixel);
        float r = Vector2.Distance(a, b) + Margin;
        ring.Transform.Position = new Vector3(a.X, a.Y, 0f);
        ring.Width = ring.Height = 2f * r;
        ring.Shape = ImageShape.Circle;
        Target = d.Object;
    }
}
