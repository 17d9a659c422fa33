using Pipewright.Engine;
using Pipewright.Game.Frame;

namespace Pipewright.Game.Board;

/// <summary>Shows how many pieces each supply place still hands out.</summary>
public sealed class PipesCountUI : InjectedMono
{
    /// <summary>Supply place <paramref name="Index"/> (1, 2 or 3) has <paramref name="CurrentCount"/> pieces left.</summary>
    public readonly record struct OnrefreshPipesCount(int Index, int CurrentCount);

    /// <summary>Entry 0 shows supply place "1", entry 1 "2", entry 2 "3".</summary>
    [SceneField] UiText?[] _texts = [];

    public override void OnSyncStart() => _signalBus.Sub<OnrefreshPipesCount>(OnRefreshCount);

    void OnRefreshCount(OnrefreshPipesCount signal)
    {
        if (signal.Index is < 1 or > 3) return;
        int i = signal.Index - 1;
        if (i < _texts.Length && _texts[i] is { } text)
            text.Text = signal.CurrentCount.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
