using System.Numerics;

namespace Flagflow.Engine.UI;

/// <summary>One graphic as it will be drawn: its rectangle on the canvas and its effective alpha.</summary>
public readonly record struct UIDrawItem(Graphic Graphic, Vector2 Center, Vector2 Size, float Alpha, bool BlocksPointer, bool Interactable, float RotationDegrees, bool MirrorX);

/// <summary>
/// Orders every visible graphic of the runtime for drawing: canvases by sorting order, each depth first, with
/// sorting overrides lifted out at their own order. The pointer goes to the last item under it.
/// </summary>
public static class UIDrawList
{
    private readonly record struct Layer(int Order, int Seq, SceneObject Root, float Alpha, bool Blocks, bool Interactable);

    public static List<UIDrawItem> Build(Runtime rt)
    {
        var layers = new List<Layer>();
        int seq = 0;
        foreach (var canvas in rt.AllComponents<Canvas>())
            if (canvas.IsActiveAndEnabled) layers.Add(new Layer(canvas.SortingOrder, seq++, canvas.Object, 1f, true, true));
        var items = new List<UIDrawItem>();
        // Overrides found while walking become layers of their own, walked in turn.
        var perLayer = new List<(Layer layer, List<UIDrawItem> items)>();
        var queue = new Queue<Layer>(layers);
        while (queue.Count > 0)
        {
            var layer = queue.Dequeue();
            var list = new List<UIDrawItem>();
            Walk(layer.Root, layer.Alpha, layer.Blocks, layer.Interactable, list, isLayerRoot: true, found =>
            {
                queue.Enqueue(found with { Seq = seq++ });
            });
            perLayer.Add((layer, list));
        }
        foreach (var (_, list) in perLayer.OrderBy(p => p.layer.Order).ThenBy(p => p.layer.Seq)) items.AddRange(list);
        return items;
    }

    private static void Walk(SceneObject go, float alpha, bool blocks, bool interactable, List<UIDrawItem> into, bool isLayerRoot, Action<Layer> foundOverride)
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
                foundOverride(new Layer(ov.Order, 0, go, alpha, blocks, interactable));
                return;
            }
        }
        foreach (var g in go.GetComponents<Graphic>())
        {
            if (!g.Enabled) continue;
            var t = go.Transform;
            var s = t.WorldScale;
            var pos = t.Position;
            into.Add(new UIDrawItem(g, new Vector2(pos.X, pos.Y), new Vector2(g.Width * MathF.Abs(s.X), g.Height * MathF.Abs(s.Y)),
                alpha * g.Color.A * g.Tint.A, blocks, interactable, t.EulerAngles.Z, s.X < 0));
        }
        for (int i = 0; i < go.Transform.ChildCount; i++)
            Walk(go.Transform.GetChild(i).Object, alpha, blocks, interactable, into, false, foundOverride);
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
