using System.Numerics;

namespace Flagflow.Engine.UI;

/// <summary>
/// Orders every visible graphic of the runtime for drawing: canvases by sorting order, each depth first, with
/// sorting overrides lifted out at their own order. The pointer goes to the last item under it.
/// </summary>
public static class UIDrawList
{
    private readonly record struct Layer(int Order, int Seq, SceneObject Root, float Alpha, bool Blocks, bool Interactable);
    private readonly record struct Span(int Order, int Seq, int Start, int Count);

    /// <summary>
    /// The lists one build works in, kept per thread so a frame's builds allocate nothing once warm. Room for a
    /// screen with its panels up is made at once: a list that grew as a panel came would be garbage then.
    /// </summary>
    private sealed class Buffers
    {
        public readonly List<Layer> Queue = new(16);
        public readonly List<Span> Spans = new(16);
        public readonly List<UIDrawItem> Walked = new(Room);
        public readonly List<UIDrawItem> Items = new(Room);
        public int Seq;
    }

    private const int Room = 512;

    [ThreadStatic] private static Buffers? _buffers;

    /// <summary>
    /// The draw list of this frame. The list is reused by the next build on the same thread: read it, do not keep it.
    /// </summary>
    public static List<UIDrawItem> Build(Runtime rt)
    {
        var b = _buffers ??= new Buffers();
        b.Queue.Clear(); b.Spans.Clear(); b.Walked.Clear(); b.Items.Clear();
        b.Seq = 0;
        foreach (var canvas in rt.AllComponents<Canvas>())
            if (canvas.IsActiveAndEnabled) b.Queue.Add(new Layer(canvas.SortingOrder, b.Seq++, canvas.Object, 1f, true, true));
        // Overrides found while walking become layers of their own, walked in turn.
        for (int q = 0; q < b.Queue.Count; q++)
        {
            var layer = b.Queue[q];
            int start = b.Walked.Count;
            Walk(layer.Root, layer.Alpha, layer.Blocks, layer.Interactable, b, isLayerRoot: true);
            b.Spans.Add(new Span(layer.Order, layer.Seq, start, b.Walked.Count - start));
        }
        // A stable insertion sort: there are only a handful of layers, and it needs no comparer.
        var spans = b.Spans;
        for (int i = 1; i < spans.Count; i++)
        {
            var x = spans[i];
            int j = i - 1;
            while (j >= 0 && (spans[j].Order > x.Order || (spans[j].Order == x.Order && spans[j].Seq > x.Seq))) { spans[j + 1] = spans[j]; j--; }
            spans[j + 1] = x;
        }
        foreach (var sp in spans)
            for (int i = 0; i < sp.Count; i++) b.Items.Add(b.Walked[sp.Start + i]);
        return b.Items;
    }

    private static void Walk(SceneObject go, float alpha, bool blocks, bool interactable, Buffers b, bool isLayerRoot)
    {
        if (!go.ActiveSelf || go.IsDestroyed) return;
        var group = go.GetComponent<CanvasGroup>();
        if (group is { Enabled: true })
        {
            alpha *= group.Alpha;
            blocks &= group.BlocksPointer;
            interactable &= group.Interactable;
        }
        if (!isLayerRoot)
        {
            var ov = go.GetComponent<SortingOverride>();
            if (ov is { Enabled: true })
            {
                b.Queue.Add(new Layer(ov.Order, b.Seq++, go, alpha, blocks, interactable));
                return;
            }
        }
        foreach (var g in go.GetComponents<Graphic>())
        {
            if (!g.Enabled) continue;
            var t = go.Transform;
            var s = t.WorldScale;
            var pos = t.Position;
            b.Walked.Add(new UIDrawItem(g, new Vector2(pos.X, pos.Y), new Vector2(g.Width * MathF.Abs(s.X), g.Height * MathF.Abs(s.Y)),
                alpha * g.Color.A * g.Tint.A, blocks, interactable, t.EulerAngles.Z, s.X < 0));
        }
        for (int i = 0; i < go.Transform.ChildCount; i++)
            Walk(go.Transform.GetChild(i).Object, alpha, blocks, interactable, b, false);
    }

    /// <summary>Converts a screen pixel (origin top left) to reference canvas units (origin centre, y up).</summary>
    public static Vector2 ScreenToCanvas(ScreenInfo screen, Vector2 pixel) =>
        new((pixel.X / screen.Width - 0.5f) * screen.CanvasWidth, (0.5f - pixel.Y / screen.Height) * screen.CanvasHeight);

    public static Vector2 CanvasToScreen(ScreenInfo screen, Vector2 canvas) =>
        new((canvas.X / screen.CanvasWidth + 0.5f) * screen.Width, (0.5f - canvas.Y / screen.CanvasHeight) * screen.Height);

    /// <summary>The topmost pointer target under a canvas point, if any.</summary>
    public static UIDrawItem? HitTest(List<UIDrawItem> items, Vector2 canvasPoint)
    {
        for (int i = items.Count - 1; i >= 0; i--)
        {
            var it = items[i];
            if (!it.Graphic.PointerTarget || !it.BlocksPointer) continue;
            var half = it.Size * 0.5f;
            if (MathF.Abs(canvasPoint.X - it.Center.X) <= half.X && MathF.Abs(canvasPoint.Y - it.Center.Y) <= half.Y && half.X > 0 && half.Y > 0)
                return it;
        }
        return null;
    }
}
