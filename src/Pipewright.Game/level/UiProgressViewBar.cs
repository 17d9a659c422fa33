using System.Globalization;
using System.Numerics;
using Pipewright.Engine;

namespace Pipewright.Game.Level;

/// <summary>
/// The bar of the level-progress panel: its drawn width is the filled fraction of the width it had
/// when created, whether its anchors stretch it or not.
/// </summary>
public class UiProgressViewBar : Component
{
    [SceneField] protected UiText? _currentLevelText;
    [SceneField] protected UiText? _nextLevelText;
    [SceneField] protected UiRect? _bar;
    [SceneField] protected float _totalBarLength;

    public float TotalBarLength => _totalBarLength;

    protected override void OnCreate()
    {
        if (_bar != null) _totalBarLength = _bar.LocalRect.Width;
    }

    public void UpdateData(UiProgressData data)
    {
        if (_bar != null)
        {
            // Size is added to what the anchors stretch, so take that part off to get the width asked for.
            float stretched = _bar.LocalRect.Width - _bar.Size.X;
            _bar.Size = new Vector2(_totalBarLength * data.ProgressProc - stretched, _bar.Size.Y);
        }
        if (_currentLevelText != null) _currentLevelText.Text = data.CurrentLevel.ToString(CultureInfo.InvariantCulture);
        if (_nextLevelText != null) _nextLevelText.Text = data.NextLevel.ToString(CultureInfo.InvariantCulture);
    }
}
