using System.Numerics;

namespace Pipewright.Engine;

/// <summary>
/// Keyboard and gamepad focus for every menu, with no code of the menu's own: arrows move a visible
/// focus to the nearest element that way, Tab (Shift+Tab) to the next (previous) in reading order,
/// and Enter, or Space while the focus shows, presses it as a click would. On a focused slider Left
/// and Right step its value by a tenth. The host turns a gamepad into these keys.
/// <para>
/// What can take the focus is what the pointer could click: an active, interactable button or slider
/// that is the topmost element at its own centre, so the buttons of a pop-up are reachable and those
/// behind its backdrop are not. The first navigation key shows the focus where it was (or on the first
/// element in reading order) without moving it. The focus hides when the pointer moves or presses, so a
/// mouse player never sees it; <see cref="Hide"/> lets game keys hide it too.
/// </para>
/// </summary>
public sealed class UiFocus
{
    /// <summary>How far a slider steps for one key, as a share of its range.</summary>
    public const float SliderStep = 0.1f;

    readonly World _world;
    readonly Ui _ui;
    readonly List<UiElement> _candidates = new();
    readonly List<UiHit> _hits = new();
    readonly HashSet<Key> _taken = new();

    internal UiFocus(World world, Ui ui)
    {
        _world = world;
        _ui = ui;
    }

    /// <summary>The element with the focus, or null.</summary>
    public UiElement? Current { get; private set; }

    /// <summary>Whether the focus is shown (and Space presses it).</summary>
    public bool Visible { get; private set; }

    /// <summary>Whether the focus used <paramref name="key"/>'s press this frame; game keys then leave it alone.</summary>
    public bool Took(Key key) => _taken.Contains(key);

    /// <summary>
    /// While set, the focus leaves every key alone (and stays hidden): for a game that uses the arrows
    /// and Enter itself for a while, as the grid does while a piece is held.
    /// </summary>
    public bool Suspended { get; set; }

    /// <summary>Hides the focus until the next navigation key.</summary>
    public void Hide() => Visible = false;

    /// <summary>Gives the focus to <paramref name="element"/> and shows it.</summary>
    public void Set(UiElement element)
    {
        Current = element;
        Visible = true;
    }

    internal void Route()
    {
        _taken.Clear();
        var input = _world.Input;
        if (input.Source == null) return;
        if (Suspended) { Visible = false; return; }
        if (input.PointerWentDown || input.PointerDelta != Vector2.Zero) Visible = false;
        if (Current != null && !CanFocus(Current)) { Current = null; Visible = false; }

        bool shift = input.GetKey(Key.LeftShift);
        if (input.GetKeyDown(Key.Tab)) Navigate(Key.Tab, shift ? -1 : 1, default);
        if (input.GetKeyDown(Key.Up)) Navigate(Key.Up, 0, new Vector2(0, 1));
        if (input.GetKeyDown(Key.Down)) Navigate(Key.Down, 0, new Vector2(0, -1));
        if (input.GetKeyDown(Key.Left)) Navigate(Key.Left, 0, new Vector2(-1, 0));
        if (input.GetKeyDown(Key.Right)) Navigate(Key.Right, 0, new Vector2(1, 0));
        if (input.GetKeyDown(Key.Enter)) Press(Key.Enter);
        if (input.GetKeyDown(Key.Space) && Visible) Press(Key.Space);
    }

    void Navigate(Key key, int step, Vector2 direction)
    {
        Collect();
        if (_candidates.Count == 0) return;
        _taken.Add(key);
        if (Current == null || !Visible)
        {
            Current ??= _candidates[0];
            Visible = true;
            return;
        }
        if (direction != default && Current is UiSlider slider && direction.Y == 0)
        {
            slider.Step(direction.X * SliderStep);
            return;
        }
        int at = _candidates.IndexOf(Current);
        if (step != 0)
        {
            Current = _candidates[((at < 0 ? 0 : at + step) % _candidates.Count + _candidates.Count) % _candidates.Count];
            return;
        }
        var from = CentreOf(Current);
        var fromRect = Current.Rect!.ScreenRect;
        UiElement? best = null;
        float bestScore = float.MaxValue;
        foreach (var e in _candidates)
        {
            if (e == Current) continue;
            var offset = CentreOf(e) - from;
            float along = Vector2.Dot(offset, direction);
            if (along <= 1f) continue;
            // Straight ahead beats nearer but off to the side, and anything in the element's own row
            // or column (the rectangles overlap across the move) beats everything out of it.
            float across = MathF.Abs(offset.X * direction.Y - offset.Y * direction.X);
            float score = along + 2f * across;
            if (!InBeam(fromRect, e.Rect!.ScreenRect, direction)) score += 1e6f;
            if (score < bestScore) { bestScore = score; best = e; }
        }
        if (best != null) Current = best;
    }

    void Press(Key key)
    {
        if (Current == null || !Visible)
        {
            if (key == Key.Enter) Navigate(key, 0, default); // Enter with nothing shown shows the focus first
            return;
        }
        _taken.Add(key);
        if (Current is UiButton button) button.Click();
    }

    /// <summary>The elements that can take the focus now, in reading order (top to bottom, then left to right).</summary>
    public IReadOnlyList<UiElement> Candidates
    {
        get { Collect(); return _candidates; }
    }

    void Collect()
    {
        _candidates.Clear();
        foreach (var e in _ui.Elements())
            if (CanFocus(e)) _candidates.Add(e);
        _candidates.Sort(ReadingOrder);
    }

    bool CanFocus(UiElement e)
    {
        if (e.IsDestroyed || !e.IsActiveAndEnabled || !e.RaycastTarget) return false;
        if (e is UiButton { Interactable: false } or UiSlider { Interactable: false }) return false;
        if (e is not (UiButton or UiSlider)) return false;
        if (e.Canvas is not { IsActiveAndEnabled: true } || e.Rect is not { } rect) return false;
        _ui.RaycastAt(rect.ScreenCenter, _hits);
        if (_hits.Count == 0) return false;
        for (var o = _hits[0].Object; o != null; o = o.Parent)
            if (o == e.Object) return true;
        return false;
    }

    /// <summary>Whether <paramref name="b"/> overlaps <paramref name="a"/> across a move along <paramref name="direction"/>.</summary>
    static bool InBeam(ScreenRect a, ScreenRect b, Vector2 direction) => direction.X != 0
        ? a.Y < b.Y + b.Height && b.Y < a.Y + a.Height
        : a.X < b.X + b.Width && b.X < a.X + a.Width;

    static Vector2 CentreOf(UiElement e) => e.Rect?.ScreenCenter ?? Vector2.Zero;

    static int ReadingOrder(UiElement a, UiElement b)
    {
        var ra = a.Rect!.ScreenRect;
        var rb = b.Rect!.ScreenRect;
        float ya = ra.Center.Y, yb = rb.Center.Y;
        // One row while the centres are within half the shorter height of each other.
        if (MathF.Abs(ya - yb) > MathF.Min(ra.Height, rb.Height) / 2) return yb.CompareTo(ya);
        return ra.Center.X.CompareTo(rb.Center.X);
    }

    internal void Clear()
    {
        Suspended = false; // a scene's own use of the keys goes with it
        Current = null;
        Visible = false;
        _taken.Clear();
        _candidates.Clear();
    }
}
