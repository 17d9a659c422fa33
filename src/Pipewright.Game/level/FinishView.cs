using Pipewright.Engine;
using Pipewright.Game.Frame;
using Pipewright.Game.Utils;

namespace Pipewright.Game.Level;

/// <summary>A finish pop-up: hidden at start, shown with or without the amount earned.</summary>
public class FinishView : InjectedMono
{
    [SceneField] protected SceneObject? _earn;
    [SceneField] protected UiText? _earnText;
    [SceneField] protected SceneObject? _view;
    [SceneField] protected ActionList _onPress = new();

    public override void OnSyncStart() => _view?.SetActive(false);

    public bool IsShown => _view is { ActiveSelf: true };

    /// <summary>Takes the pop-up away.</summary>
    public void Hide() => _view?.SetActive(false);

    public void Show(bool showEarn, int amountEarn)
    {
        _view?.SetActive(true);
        _earn?.SetActive(showEarn);
        if (_earnText != null) _earnText.Text = StringUtils.ToKMB(amountEarn);
    }

    /// <summary>Runs the bound actions in order.</summary>
    public void OnCollect() => _onPress.Invoke(World.Log);
}
