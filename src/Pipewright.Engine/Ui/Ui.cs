using System.Numerics;

namespace Pipewright.Engine;

/// <summary>An element under a screen point.</summary>
public readonly record struct UiHit(UiElement Element, Vector3 WorldPoint)
{
    public SceneObject Object => Element.Object;
}

/// <summary>
/// The event system: finds the elements under a screen point and routes the primary pointer's press,
/// drag and release to handler interfaces on the element pressed (or its nearest ancestor that has one).
/// A release over the pressed element also counts as a click.
/// </summary>
public sealed class Ui
{
    readonly World _world;
    readonly List<UiHit> _hits = new();
    readonly List<UiElement> _elements = new();
    readonly PointerEvent _event = new();
    SceneObject? _pressed;
    Vector2 _pressPosition;
    bool _dragging;

    internal Ui(World world) => _world = world;

    /// <summary>The object of the topmost element under the pointer, if any.</summary>
    public SceneObject? Hovered { get; private set; }

    /// <summary>The object that received the current press, if any.</summary>
    public SceneObject? Pressed => _pressed;

    /// <summary>Lists the elements under <paramref name="point"/>, topmost first, into <paramref name="results"/>.</summary>
    public void RaycastAt(Vector2 point, List<UiHit> results)
    {
        results.Clear();
        _elements.Clear();
        foreach (var canvas in _world.FindAll<Canvas>().OrderByDescending(c => c.SortOrder))
        {
            int start = _elements.Count;
            foreach (var e in canvas.Object.GetComponentsInChildren<UiElement>())
            {
                if (!e.IsActiveAndEnabled || !e.RaycastTarget || e.Canvas != canvas) continue;
                if (e.Rect is { } rect && rect.ScreenRect.Contains(point)) _elements.Add(e);
            }
            // later in hierarchy draws on top
            _elements.Reverse(start, _elements.Count - start);
        }
        foreach (var e in _elements) results.Add(new UiHit(e, WorldPointOf(e.Canvas!, point)));
        _elements.Clear();
    }

    public List<UiHit> RaycastAt(Vector2 point)
    {
        var list = new List<UiHit>();
        RaycastAt(point, list);
        return list;
    }

    /// <summary>Whether any element is under <paramref name="point"/>.</summary>
    public bool IsOverUi(Vector2 point)
    {
        RaycastAt(point, _hits);
        return _hits.Count > 0;
    }

    Vector3 WorldPointOf(Canvas canvas, Vector2 point)
    {
        if (canvas.Mode == CanvasMode.Camera && canvas.WorldCamera is { IsDestroyed: false } cam)
            return cam.ScreenToWorldPoint(point, canvas.PlaneDistance);
        return new Vector3(point, 0);
    }

    internal void RoutePointer()
    {
        var input = _world.Input;
        if (input.Source == null && _pressed == null) { Hovered = null; return; }
        var pos = input.PointerPosition;
        RaycastAt(pos, _hits);
        Hovered = _hits.Count > 0 ? _hits[0].Object : null;

        _event.Position = pos;
        _event.Delta = input.PointerDelta;
        _event.WorldPosition = _hits.Count > 0 ? _hits[0].WorldPoint : new Vector3(pos, 0);

        if (input.PointerWentDown)
        {
            _pressed = null;
            _dragging = false;
            _pressPosition = pos;
            if (_hits.Count > 0)
            {
                _pressed = _hits[0].Object;
                _event.PressPosition = pos;
                _event.Pressed = _pressed;
                Send<IPointerDownHandler>(_pressed, h => h.OnPointerDown(_event));
            }
        }
        else if (_pressed != null && input.PointerHeld && _event.Delta != Vector2.Zero)
        {
            _event.PressPosition = _pressPosition;
            _event.Pressed = _pressed;
            if (!_dragging) { _dragging = true; Send<IBeginDragHandler>(_pressed, h => h.OnBeginDrag(_event)); }
            Send<IDragHandler>(_pressed, h => h.OnDrag(_event));
        }

        if (input.PointerWentUp && _pressed != null)
        {
            var pressed = _pressed;
            _pressed = null;
            _event.PressPosition = _pressPosition;
            _event.Pressed = pressed;
            Send<IPointerUpHandler>(pressed, h => h.OnPointerUp(_event));
            if (_dragging) Send<IEndDragHandler>(pressed, h => h.OnEndDrag(_event));
            _dragging = false;
            bool over = false;
            foreach (var hit in _hits)
                for (var o = hit.Object; o != null; o = o.Parent)
                    if (o == pressed) { over = true; break; }
            if (over) Send<IPointerClickHandler>(pressed, h => h.OnPointerClick(_event));
        }
    }

    void Send<T>(SceneObject target, Action<T> call) where T : class
    {
        for (var o = target; o != null; o = o.Parent)
        {
            bool handled = false;
            foreach (var c in o.Components)
            {
                if (c is not T handler || !c.IsActiveAndEnabled) continue;
                handled = true;
                try { call(handler); } catch (Exception e) { _world.Log.Error($"{c}: UI event failed: {e}"); }
            }
            if (handled) return;
        }
    }

    internal void Clear() { _pressed = null; Hovered = null; _dragging = false; }
}
