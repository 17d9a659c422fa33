using Pipewright.Engine;
using Pipewright.Game.Rules;

namespace Pipewright.Game.Level;

/// <summary>
/// Keeps an element whose anchors are fractions of the portrait screen (<see cref="PortraitScreen"/>)
/// on the same spot of the picture in a window of any shape: the counts stay under their supply
/// pieces and the tutorial hand beside its piece when the window is wider or taller than the
/// portrait screen. An axis along which the element stretches (its two anchors apart) keeps spanning
/// the window, as a band across the screen should.
/// </summary>
public sealed class PortraitAnchor : Component
{
    UiRect? _rect;
    System.Numerics.Vector2 _authoredMin, _authoredMax;

    protected override void OnFirstFrame()
    {
        _rect = Object.GetComponent<UiRect>();
        if (_rect == null)
        {
            World.Log.Warning($"{this}: no UiRect on '{Object.Name}' to keep in place.");
            return;
        }
        _authoredMin = _rect.AnchorMin;
        _authoredMax = _rect.AnchorMax;
        Place();
    }

    protected override void OnFrame() => Place();

    void Place()
    {
        if (_rect == null) return;
        float width = World.Input.ScreenWidth, height = World.Input.ScreenHeight;
        if (width <= 0 || height <= 0) return;
        var min = PortraitScreen.WindowFraction(_authoredMin, width, height);
        var max = PortraitScreen.WindowFraction(_authoredMax, width, height);
        if (_authoredMin.X != _authoredMax.X) (min.X, max.X) = (_authoredMin.X, _authoredMax.X);
        if (_authoredMin.Y != _authoredMax.Y) (min.Y, max.Y) = (_authoredMin.Y, _authoredMax.Y);
        _rect.AnchorMin = min;
        _rect.AnchorMax = max;
    }
}
