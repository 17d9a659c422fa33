using System.Numerics;

namespace Pipewright.Engine;

/// <summary>
/// The event system: finds the elements under a screen point and routes the primary pointer's press,
/// drag and release to handler interfaces on the element pressed (or its nearest ancestor that has one).
/// A release over the pressed element also counts as a click.
/// <para>
/// Hits are ordered as the window host draws: screen-overlay canvases (and camera canvases without a
/// live camera) above camera canvases, then higher camera depth, then higher <see cref="Canvas.SortOrder"/>,
/// then later in the hierarchy; within a canvas, later elements are on top. Disabled canvases are not hit.
/// The scene's canvases and their elements are cached and collected again only when the hierarchy changes,
/// so routing the pointer every frame allocates nothing.
/// </para>
/// </summary>
public sealed class Ui
{
    /// <summary>A canvas of the scene and the elements that belong to it, in hierarchy order.</summary>
    sealed class CanvasEntry
    {
        public Canvas Canvas = null!;
        public int HierarchyIndex;
        public readonly List<UiElement> Elements = new();
    }

    readonly World _world;
    readonly List<UiHit> _hits = new();
    readonly List<CanvasEntry> _entries = new();
    readonly List<CanvasEntry> _ordered = new();
    readonly List<Camera> _cameras = new();
    int _entriesVersion = -1;
    readonly PointerEvent _event = new();
    SceneObject? _pressed;
    Vector2 _pressPosition;
    bool _dragging;

    internal Ui(World world)
    {
        _world = world;
        Focus = new UiFocus(world, this);
    }

    /// <summary>Keyboard and gamepad focus over the scene's buttons and sliders.</summary>
    public UiFocus Focus { get; }

    /// <summary>Every element of the scene's canvases, in hierarchy order (inactive ones too).</summary>
    internal IEnumerable<UiElement> Elements()
    {
        RefreshEntries();
        foreach (var entry in _entries)
            foreach (var e in entry.Elements) yield return e;
    }

    /// <summary>The object of the topmost element under the pointer, if any.</summary>
    public SceneObject? Hovered { get; private set; }

    /// <summary>The object that received the current press, if any.</summary>
    public SceneObject? Pressed => _pressed;

    /// <summary>Lists the elements under <paramref name="point"/>, topmost first, into <paramref name="results"/>.</summary>
    public void RaycastAt(Vector2 point, List<UiHit> results)
    {
        results.Clear();
        RefreshEntries();
        _ordered.Clear();
        foreach (var entry in _entries)
            if (entry.Canvas.IsActiveAndEnabled) InsertByDrawOrder(entry);
        foreach (var entry in _ordered)
        {
            var elements = entry.Elements;
            for (int i = elements.Count - 1; i >= 0; i--)
            {
                var e = elements[i];
                if (!e.IsActiveAndEnabled || !e.RaycastTarget) continue;
                if (e.Rect is { } rect && rect.ContainsScreenPoint(point)) results.Add(new UiHit(e, WorldPointOf(entry.Canvas, point)));
            }
        }
        _ordered.Clear();
    }

    public List<UiHit> RaycastAt(Vector2 point)
    {
        var list = new List<UiHit>();
        RaycastAt(point, list);
        return list;
    }

    void RefreshEntries()
    {
        if (_entriesVersion == _world.HierarchyVersion) return;
        _entriesVersion = _world.HierarchyVersion;
        _entries.Clear();
        _cameras.Clear();
        _cameras.AddRange(_world.FindAll<Camera>(includeInactive: true));
        // Inactive ones too: activation does not change the hierarchy, so each query filters instead.
        var canvases = _world.FindAll<Canvas>(includeInactive: true);
        for (int i = 0; i < canvases.Count; i++)
        {
            var entry = new CanvasEntry { Canvas = canvases[i], HierarchyIndex = i };
            foreach (var e in canvases[i].Object.GetComponentsInChildren<UiElement>(includeInactive: true))
                if (e.Canvas == canvases[i]) entry.Elements.Add(e);
            _entries.Add(entry);
        }
    }

    /// <summary>Inserts into <see cref="_ordered"/>, topmost first (a stable insertion: the list is short).</summary>
    void InsertByDrawOrder(CanvasEntry entry)
    {
        int at = _ordered.Count;
        while (at > 0 && DrawsAbove(entry, _ordered[at - 1])) at--;
        _ordered.Insert(at, entry);
    }

    static bool DrawsAbove(CanvasEntry a, CanvasEntry b)
    {
        bool overlayA = IsOverlay(a.Canvas), overlayB = IsOverlay(b.Canvas);
        if (overlayA != overlayB) return overlayA;
        if (!overlayA)
        {
            int depthA = a.Canvas.WorldCamera!.Depth, depthB = b.Canvas.WorldCamera!.Depth;
            if (depthA != depthB) return depthA > depthB;
        }
        if (a.Canvas.SortOrder != b.Canvas.SortOrder) return a.Canvas.SortOrder > b.Canvas.SortOrder;
        return a.HierarchyIndex > b.HierarchyIndex;
    }

    // The window host draws a camera canvas whose camera is missing or off as an overlay.
    static bool IsOverlay(Canvas canvas) =>
        canvas.Mode == CanvasMode.ScreenOverlay || canvas.WorldCamera is not { IsActiveAndEnabled: true };

    Vector3 WorldPointOf(Canvas canvas, Vector2 point)
    {
        if (canvas.Mode == CanvasMode.Camera && canvas.WorldCamera is { IsDestroyed: false } cam)
            return cam.ScreenToWorldPoint(point, canvas.PlaneDistance);
        return new Vector3(point, 0);
    }

    internal void RoutePointer()
    {
        RouteButtons();
        Focus.Route();
    }

    void RouteButtons()
    {
        var input = _world.Input;
        if (input.Source == null && _pressed == null) { Hovered = null; return; }
        var pos = input.PointerPosition;
        RaycastAt(pos, _hits);
        Hovered = _hits.Count > 0 ? _hits[0].Object : null;

        _event.Position = pos;
        _event.Delta = input.PointerDelta;
        _event.WorldPosition = _hits.Count > 0 ? _hits[0].WorldPoint : new Vector3(pos, 0);
        _event.OverTarget = _hits.Count > 0;

        if (input.PointerWentDown)
        {
            _pressed = null;
            _dragging = false;
            _pressPosition = pos;
            if (_hits.Count > 0)
            {
                _pressed = _hits[0].Object;
                _event.Ray = PointerRay(_hits[0].Element.Canvas, pos);
                _event.PressPosition = pos;
                _event.Pressed = _pressed;
                Send<IPointerDownHandler>(_pressed, static (h, e) => h.OnPointerDown(e));
            }
        }
        else if (_pressed != null && input.PointerHeld && _event.Delta != Vector2.Zero)
        {
            _event.Ray = PointerRay(_pressed.GetComponentInParent<Canvas>(), pos);
            _event.PressPosition = _pressPosition;
            _event.Pressed = _pressed;
            if (!_dragging) { _dragging = true; Send<IBeginDragHandler>(_pressed, static (h, e) => h.OnBeginDrag(e)); }
            Send<IDragHandler>(_pressed, static (h, e) => h.OnDrag(e));
        }

        if (input.PointerWentUp && _pressed != null)
        {
            var pressed = _pressed;
            _pressed = null;
            _event.Ray = PointerRay(pressed.GetComponentInParent<Canvas>(), pos);
            _event.PressPosition = _pressPosition;
            _event.Pressed = pressed;
            Send<IPointerUpHandler>(pressed, static (h, e) => h.OnPointerUp(e));
            if (_dragging) Send<IEndDragHandler>(pressed, static (h, e) => h.OnEndDrag(e));
            _dragging = false;
            bool over = false;
            foreach (var hit in _hits)
                for (var o = hit.Object; o != null; o = o.Parent)
                    if (o == pressed) { over = true; break; }
            if (over) Send<IPointerClickHandler>(pressed, static (h, e) => h.OnPointerClick(e));
        }
    }

    /// <summary>The ray through a screen point from the camera that shows <paramref name="canvas"/>.</summary>
    Ray? PointerRay(Canvas? canvas, Vector2 point)
    {
        if (canvas is { Mode: CanvasMode.Camera, WorldCamera: { IsActiveAndEnabled: true } own }) return own.ScreenPointToRay(point);
        foreach (var camera in _cameras)
            if (!camera.IsDestroyed && camera.IsActiveAndEnabled) return camera.ScreenPointToRay(point);
        return null;
    }

    void Send<T>(SceneObject target, Action<T, PointerEvent> call) where T : class
    {
        // A pressed element that was destroyed or switched off since gets nothing; its ancestors were not pressed.
        if (target.IsDestroyed || !target.ActiveInHierarchy) return;
        for (var o = target; o != null; o = o.Parent)
        {
            bool handled = false;
            var components = o.Components;
            for (int i = 0; i < components.Count; i++)
            {
                var c = components[i];
                if (c is not T handler || !c.IsActiveAndEnabled) continue;
                handled = true;
                try { call(handler, _event); } catch (Exception e) { _world.Log.Error($"{c}: UI event failed: {e}"); }
            }
            if (handled) return;
        }
    }

    internal void Clear()
    {
        Focus.Clear();
        _pressed = null;
        Hovered = null;
        _dragging = false;
        _entries.Clear();
        _cameras.Clear();
        _entriesVersion = -1;
    }
}
