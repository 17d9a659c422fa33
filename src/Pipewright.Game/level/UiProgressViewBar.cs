using System.Globalization;
using System.Numerics;
using Pipewright.Engine;

namespace Pipewright.Game.Level;

/// <summary>The bar of the level-progress panel: its width is the filled fraction of the width it had when created.</summary>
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
        if (_bar != null) _bar.Size = new Vector2(_totalBarLength * data.ProgressProc, _bar.Size.Y);
        if (_currentLevelText != null) _currentLevelText.Text = data.CurrentLevel.ToString(CultureInfo.InvariantCulture);
        if (_nextLevelText != null) _nextLevelText.Text = data.NextLevel.ToString(CultureInfo.InvariantCulture);
    }
}
