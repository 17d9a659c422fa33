using System.Numerics;

namespace Pipewright.Engine;

/// <summary>A horizontal slider from <see cref="Min"/> to <see cref="Max"/>; dragging sets the value.</summary>
public sealed class UiSlider : UiElement, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    public float Min;
    public float Max = 1f;
    public bool Interactable = true;
    public Color FillColor = new(0.3f, 0.7f, 1f);
    public ActionList OnValueChanged = new();

    /// <summary>
    /// Runs once a change is done: at the pointer's release after a press or drag, and after each key
    /// step. What a slider's value is kept in (a settings file) is written here, not at every step.
    /// </summary>
    public ActionList OnValueCommitted = new();

    [SceneField] float _value;

    public float Value
    {
        get => _value;
        set
        {
            // Math.Clamp throws when its bounds are reversed, so they are ordered first and Min
            // may exceed Max.
            float v = Math.Clamp(value, MathF.Min(Min, Max), MathF.Max(Min, Max));
            if (v == _value) return;
            // Stored before the call, so listeners read the new value.
            _value = v;
            OnValueChanged.Invoke(World.Log, v);
        }
    }

    /// <summary>
    /// Sets the value without calling <see cref="OnValueChanged"/>: for showing a value that is already
    /// kept elsewhere, so putting it on screen does not write it back.
    /// </summary>
    public void SetValueWithoutNotify(float value) => _value = Math.Clamp(value, MathF.Min(Min, Max), MathF.Max(Min, Max));

    /// <summary>The value as 0..1 of the range.</summary>
    public float Normalized => Max == Min ? 0f : (_value - Min) / (Max - Min);

    public void OnPointerDown(PointerEvent e) => SetFromPointer(e.Position);
    public void OnDrag(PointerEvent e) => SetFromPointer(e.Position);

    public void OnPointerUp(PointerEvent e)
    {
        if (Interactable) OnValueCommitted.Invoke(World.Log, _value);
    }

    /// <summary>Moves the value by <paramref name="share"/> of the range (keys and the gamepad), then commits it.</summary>
    public void Step(float share)
    {
        if (!Interactable) return;
        Value = _value + share * (Max - Min);
        OnValueCommitted.Invoke(World.Log, _value);
    }

    void SetFromPointer(Vector2 position)
    {
        if (!Interactable || Rect is not { } rect) return;
        var r = rect.ScreenRect;
        if (r.Width <= 0) return;
        // From 0 to 10, a quarter of the way across gives 2.5.
        Value = Min + (Max - Min) * Math.Clamp((position.X - r.X) / r.Width, 0f, 1f);
    }
}
