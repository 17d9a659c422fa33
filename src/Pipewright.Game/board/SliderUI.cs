/*
 * Sets the slider to zero once, on the first frame, and does nothing when the scene assigns no
 * slider.
 */
using Pipewright.Engine;
using Pipewright.Game.Frame;

#pragma warning disable CS0649 // scene fields are set by scene documents

namespace Pipewright.Game.Board;

/// <summary>Starts its slider empty.</summary>
public sealed class SliderUI : InjectedMono
{
    [SceneField] UiSlider? _powerUpSlider;

    protected override void OnFirstFrame()
    {
        if (_powerUpSlider != null) _powerUpSlider.Value = 0f;
    }
}
