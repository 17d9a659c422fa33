/*
 * Applies each UiProgressData to the panel's visibility and the bar, skipping either when unset.
 */
using Pipewright.Engine;

namespace Pipewright.Game.Level;

/// <summary>The level-progress panel.</summary>
public class UiProgressView : Component
{
    [SceneField] protected SceneObject? _panel;
    [SceneField] protected UiProgressViewBar? _viewBar;

    public void SignalOnEvent(UiProgressData data)
    {
        _panel?.SetActive(data.IsActiveView);
        // Runs even when the data has just hidden the panel.
        _viewBar?.UpdateData(data);
    }
}
