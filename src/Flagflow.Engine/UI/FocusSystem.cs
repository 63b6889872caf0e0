using System.Numerics;

namespace Flagflow.Engine.UI;

/// <summary>
/// The keyboard and pad focus of the UI. Every button and slider the pointer could press now can take it: an
/// open panel's dimmer covers what lies under it, so the focus keeps to the panel on top without the panel
/// doing anything. Directions move it to the nearest control that way on screen, Next and Previous walk the
/// reading order (right to left while <see cref="RightToLeft"/>), Submit presses; a <see cref="FocusList"/> walks
/// its items in order instead, and a slider takes Left and Right for its value.
/// </summary>
public sealed class FocusSystem
{
    public const string Up = "Up", Down = "Down", Left = "Left", Right = "Right";
    public const string Submit = "Submit", Next = "Next", Previous = "Previous";
    public const string PageUp = "PageUp", PageDown = "PageDown", First = "First", Last = "Last";

    /// <summary>Canvas units two controls' centres may differ in height and still read as one row.</summary>
    private const float RowTolerance = 40f;

    private readonly Runtime _rt;
    // Sized for a busy panel up front: a list that grew as a panel came up would be garbage on that frame.
    private readonly List<SceneObject> _candidates = new(64);
    private readonly List<SceneObject> _history = new(17);
    private readonly List<SceneObject> _stops = new(64);
    private Vector2 _lastPointer;
    /// <summary>Whether the player could see the focus before this frame: a first move only shows where it is.</summary>
    private bool _wasShown;
    /// <summary>Whether the player put the focus where it is (or it went back to where they had it), not a default.</summary>
    private bool _chosen;
    private HashSet<SceneObject> _defaultsShown = new(16), _defaultsBefore = new(16);

    private readonly Comparison<SceneObject> _readingOrder;

    internal FocusSystem(Runtime rt)
    {
        _rt = rt;
        _readingOrder = ReadingOrder;
    }

    private int ReadingOrder(SceneObject a, SceneObject b)
    {
        var pa = CentreOf(a);
        var pb = CentreOf(b);
        if (MathF.Abs(pa.Y - pb.Y) > RowTolerance) return pb.Y.CompareTo(pa.Y);
        return RightToLeft ? pb.X.CompareTo(pa.X) : pa.X.CompareTo(pb.X);
    }

    public SceneObject? Focused { get; private set; }

    /// <summary>While set (a level whose pieces take the directions), the UI keeps no focus.</summary>
    public bool Suspended { get; set; }

    /// <summary>Reading order runs right to left, as the layout does in a right-to-left language.</summary>
    public bool RightToLeft { get; set; }

    /// <summary>Whether the focus should be drawn: there is one, and the player is on the keyboard or a pad.</summary>
    public bool Visible => Focused is not null && _rt.Input.LastDevice != InputDevice.Pointer;

    /// <summary>Raised when a control is pressed from the focus, before its click.</summary>
    public event Action<SceneObject>? Pressed;

    /// <summary>The controls that may take the focus now, in reading order.</summary>
    public IReadOnlyList<SceneObject> Candidates()
    {
        Collect();
        return _candidates.ToArray();
    }

    private void Choose(SceneObject go)
    {
        SetFocus(go);
        _chosen = true;
    }

    /// <summary>Gives the focus to a control (null clears it), as the player's choice.</summary>
    public void Focus(SceneObject? go)
    {
        SetFocus(go);
        _chosen = go is not null;
    }

    /// <summary>
    /// Forgets where the player had the focus on <paramref name="panel"/>, so the panel opening again starts at
    /// its default control rather than the one last pressed.
    /// </summary>
    public void Forget(SceneObject panel)
    {
        _history.RemoveAll(go => IsUnder(go, panel));
        if (Focused is not null && IsUnder(Focused, panel)) Focused = null;
    }

    private static bool IsUnder(SceneObject go, SceneObject root)
    {
        for (var t = go.Transform; t is not null; t = t.Parent)
            if (t.Object == root) return true;
        return false;
    }

    private void SetFocus(SceneObject? go)
    {
        if (go == Focused) return;
        // Only where the player put the focus is worth going back to.
        if (Focused is not null && _chosen)
        {
            _history.Remove(Focused);
            _history.Add(Focused);
            if (_history.Count > 16) _history.RemoveAt(0);
        }
        Focused = go;
        if (go is null) return;
        if (ListOf(go) is { } list) list.Remembered = go;
        KeepInView(go);
    }

    internal void Process()
    {
        if (Suspended || _rt.InputBlocked)
        {
            if (Suspended) Focused = null;
            _wasShown = false;
            return;
        }
        var input = _rt.Input;
        // Mouse play with no key or pad touched needs no focus work at all.
        bool moved = Vector2.Distance(_rt.Pointer.Position, _lastPointer) > 2f;
        if (input.LastDevice == InputDevice.Pointer && !moved && !AnyFocusAction(input)) { _wasShown = false; return; }
        Collect();
        bool shown = _wasShown && Focused is not null && IsCandidate(Focused);
        if (Focused is null || !IsCandidate(Focused)) { var back = Fallback(out bool own); SetFocus(back); _chosen = own; }
        // Standing in on a default while a panel went away: back to the player's own choice once it shows again.
        else if (!_chosen && Fallback(out bool mine) is { } earlier && mine && earlier != Focused) { SetFocus(earlier); _chosen = true; }
        TakeNewDefault();
        FollowPointer();
        _wasShown = Visible;
        if (input.Pressed(Submit) && Focused is { } f && IsCandidate(f) && Press(f)) input.Consume(Submit);
        // The first move of the keys or pad shows where the focus is rather than moving it unseen.
        if (!shown) return;
        if (input.Pressed(Next)) Step(+1);
        else if (input.Pressed(Previous)) Step(-1);
        foreach (var (action, dir) in Directions)
            if (input.Pressed(action)) Move(dir);
        if (ListAction(PageUp, out int page) || ListAction(PageDown, out page) || ListAction(First, out page) || ListAction(Last, out page))
            WalkList(page);
    }

    private static readonly string[] FocusActions = { Up, Down, Left, Right, Submit, Next, Previous, PageUp, PageDown, First, Last };

    private static bool AnyFocusAction(InputActions input)
    {
        foreach (var a in FocusActions) if (input.Pressed(a)) return true;
        return false;
    }

    private static readonly (string, Vector2)[] Directions =
    {
        (Up, Vector2.UnitY), (Down, -Vector2.UnitY), (Left, -Vector2.UnitX), (Right, Vector2.UnitX),
    };

    private bool ListAction(string action, out int step)
    {
        step = 0;
        if (!_rt.Input.Pressed(action) || Focused?.GetComponentInParent<FocusList>() is not { } list) return false;
        step = action switch
        {
            PageUp => list.UpIsNext ? list.PageSize : -list.PageSize,
            PageDown => list.UpIsNext ? -list.PageSize : list.PageSize,
            First => int.MinValue,
            _ => int.MaxValue,
        };
        return true;
    }

    private void Move(Vector2 dir)
    {
        if (Focused is null) { SetFocus(Fallback()); return; }
        if (Focused.GetComponent<Slider>() is { Interactable: true } slider && dir.Y == 0f)
        {
            slider.Nudge(dir.X > 0 ? 1 : -1);
            return;
        }
        if (dir.X == 0f && Focused.GetComponentInParent<FocusList>() is { } list)
        {
            WalkList((dir.Y > 0) == list.UpIsNext ? 1 : -1);
            return;
        }
        var from = CentreOf(Focused);
        SceneObject? best = null;
        float bestScore = float.MaxValue;
        foreach (var c in _candidates)
        {
            if (c == Focused) continue;
            var v = CentreOf(c) - from;
            float along = Vector2.Dot(v, dir);
            if (along <= 1f) continue;
            float across = MathF.Abs(v.X * dir.Y - v.Y * dir.X);
            // Straight ahead beats nearer but far to the side.
            float score = along + 2.5f * across;
            if (score < bestScore) { bestScore = score; best = c; }
        }
        if (best is not null) Choose(best);
    }

    /// <summary>Moves along the focused item's list by <paramref name="step"/> items (clamped to its ends).</summary>
    private void WalkList(int step)
    {
        if (Focused?.GetComponentInParent<FocusList>() is not { } list) return;
        var items = list.Items.Where(Usable).ToList();
        if (items.Count == 0) return;
        int at = items.IndexOf(Focused);
        long target = step switch
        {
            int.MinValue => 0,
            int.MaxValue => items.Count - 1,
            _ => (long)Math.Max(at, 0) + step,
        };
        Choose(items[(int)Math.Clamp(target, 0, items.Count - 1)]);
    }

    /// <summary>
    /// Tab and Shift+Tab: a list is one stop, where its first item on screen stands in the reading order, so a
    /// long map does not bury the buttons around it; arriving, the focus goes back to the list's last item.
    /// </summary>
    private void Step(int sense)
    {
        if (_candidates.Count == 0) return;
        _stops.Clear();
        foreach (var c in _candidates)
            if (ListOf(c) is not { } list || !StopsContain(list)) _stops.Add(c);
        var current = Focused is null ? null : ListOf(Focused);
        int at = -1;
        for (int i = 0; i < _stops.Count && Focused is not null; i++)
            if (_stops[i] == Focused || (current is not null && ListOf(_stops[i]) == current)) { at = i; break; }
        int next = at < 0 ? (sense > 0 ? 0 : _stops.Count - 1) : (at + sense + _stops.Count) % _stops.Count;
        var stop = _stops[next];
        if (ListOf(stop) is { } arrived && arrived.Remembered is { } back && back != stop && IsCandidate(back)) stop = back;
        Choose(stop);
    }

    private bool StopsContain(FocusList list)
    {
        foreach (var s in _stops)
            if (ListOf(s) == list) return true;
        return false;
    }

    /// <summary>The list a control is an item of, if any.</summary>
    private static FocusList? ListOf(SceneObject go) =>
        go.GetComponentInParent<FocusList>() is { } list && list.Items.Contains(go) ? list : null;

    /// <summary>Presses a control as a pointer press and release on it would.</summary>
    private bool Press(SceneObject go)
    {
        var button = go.GetComponent<Button>();
        if (button is not { IsActiveAndEnabled: true, Interactable: true }) return false;
        _rt.Events.Selected = go;
        Pressed?.Invoke(go);
        foreach (var c in go.Components.ToArray()) if (c.IsActiveAndEnabled) c.OnPointerPress();
        if (!go.IsDestroyed) button.Click();
        return true;
    }

    /// <summary>The pointer moving onto a control takes the focus with it, so a keyboard press goes where the player looks.</summary>
    private void FollowPointer()
    {
        var p = _rt.Pointer.Position;
        bool moved = Vector2.Distance(p, _lastPointer) > 2f;
        _lastPointer = p;
        if (!moved || _rt.Input.LastDevice != InputDevice.Pointer) return;
        var items = UIDrawList.Build(_rt);
        if (UIDrawList.HitTest(items, UIDrawList.ScreenToCanvas(_rt.Screen, p)) is not { } hit) return;
        var target = PressTarget(hit.Graphic.Object);
        if (target is not null && _candidates.Contains(target)) Choose(target);
    }

    /// <summary>A panel's own first control, as it comes up (grown in, uncovered), takes the focus from what lies under it.</summary>
    private void TakeNewDefault()
    {
        (_defaultsBefore, _defaultsShown) = (_defaultsShown, _defaultsBefore);
        _defaultsShown.Clear();
        SceneObject? arrived = null;
        foreach (var c in _candidates)
        {
            if (c.GetComponent<DefaultFocus>() is not { Enabled: true }) continue;
            _defaultsShown.Add(c);
            if (!_defaultsBefore.Contains(c)) arrived ??= c;
        }
        // Not over a choice the player made: a panel closing must hand the focus back, not to the hub's default.
        if (arrived is not null && !_chosen) SetFocus(arrived);
    }

    private SceneObject? Fallback() => Fallback(out _);

    private SceneObject? Fallback(out bool fromHistory)
    {
        // Only the latest place counts as the player's own: an older one merely stands in until it shows again.
        for (int i = _history.Count - 1; i >= 0; i--)
            if (IsCandidate(_history[i]))
            {
                fromHistory = i == _history.Count - 1;
                return _history[i];
            }
        fromHistory = false;
        foreach (var c in _candidates)
            if (c.GetComponent<DefaultFocus>() is { Enabled: true }) return c;
        return _candidates.Count > 0 ? _candidates[0] : null;
    }

    private bool IsCandidate(SceneObject go) =>
        _candidates.Contains(go) || (go.GetComponentInParent<FocusList>() is { } list && list.Items.Contains(go) && Usable(go) && Uncovered(list));

    /// <summary>A list's items off screen may keep the focus, but not while a panel lies over the list.</summary>
    private bool Uncovered(FocusList list)
    {
        var p = list.Transform.Position;
        var items = UIDrawList.Build(_rt);
        if (UIDrawList.HitTest(items, new Vector2(p.X, p.Y)) is not { } top) return true;
        for (var t = top.Graphic.Object.Transform; t is not null; t = t.Parent)
            if (t.Object == list.Object) return true;
        return false;
    }

    private static bool Usable(SceneObject go) =>
        !go.IsDestroyed && go.ActiveInHierarchy && go.GetComponent<Button>() is { IsActiveAndEnabled: true, Interactable: true };

    /// <summary>Every control the pointer could press now, at its centre, in reading order.</summary>
    private void Collect()
    {
        _candidates.Clear();
        var items = UIDrawList.Build(_rt);
        var screen = _rt.Screen;
        float halfW = screen.CanvasWidth * 0.5f, halfH = screen.CanvasHeight * 0.5f;
        foreach (var it in items)
        {
            var go = it.Graphic.Object;
            if (it.Alpha <= 0.01f || !it.Interactable || !it.BlocksPointer || !it.Graphic.PointerTarget) continue;
            if (it.Size.X <= 1f || it.Size.Y <= 1f) continue;
            if (MathF.Abs(it.Center.X) > halfW || MathF.Abs(it.Center.Y) > halfH) continue;
            bool control = go.GetComponent<Button>() is { IsActiveAndEnabled: true, Interactable: true }
                || go.GetComponent<Slider>() is { Interactable: true, IsActiveAndEnabled: true };
            if (!control || _candidates.Contains(go)) continue;
            // Covered by something drawn over its centre (a panel's dimmer): not reachable now.
            if (UIDrawList.HitTest(items, it.Center) is not { } top || PressTarget(top.Graphic.Object) != go) continue;
            _candidates.Add(go);
        }
        _candidates.Sort(_readingOrder);
    }

    private static Vector2 CentreOf(SceneObject go)
    {
        var p = go.Transform.Position;
        return new Vector2(p.X, p.Y);
    }

    /// <summary>The nearest object at or above the hit one that takes presses, as the pointer sees it.</summary>
    private static SceneObject? PressTarget(SceneObject hit)
    {
        for (var t = hit.Transform; t is not null; t = t.Parent)
            if (t.Object.GetComponent<Button>() is not null || t.Object.GetComponent<Slider>() is not null) return t.Object;
        return hit;
    }

    /// <summary>Scrolls the view a focused list item sits in so the item stays clear of the bars.</summary>
    private static void KeepInView(SceneObject go)
    {
        if (go.GetComponentInParent<FocusList>() is not { } list) return;
        if (go.GetComponentInParent<ScrollView>() is not { } view) return;
        float y = go.Transform.Position.Y;
        if (y > list.ViewTop) view.ScrollBy(list.ViewTop - y);
        else if (y < list.ViewBottom) view.ScrollBy(list.ViewBottom - y);
    }
}
