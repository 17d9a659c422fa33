using Pipewright.Engine;
using Pipewright.Game.Frame;

namespace Pipewright.Game.Level;

/// <summary>
/// The pointing hand of the first level: it stands on the first anchor, jumps to the second at the
/// first press, blinks off for a second, and goes away from the second press on.
/// </summary>
public class ClickTutoralUi : InjectedMono
{
    public readonly record struct ClickTutorialSignal(bool IsActive);

    public readonly record struct ClickTutorialAnchorPositionSignal(bool IsActive, System.Numerics.Vector3 Position);

    [SceneField] protected UiRect? _view;
    [SceneField] protected Animator? _animator1;
    [SceneField] protected SceneObject? _firstPos;
    [SceneField] protected SceneObject? _secondPos;
    public int count;
    [In] protected WaitSystem _waitSystem = null!;

    public bool IsShown => _view is { Object.ActiveSelf: true };

    public override void OnSyncStart()
    {
        _signalBus.Sub<ClickTutorialSignal>(OnTutorialSignal);
        _signalBus.Sub<ClickTutorialAnchorPositionSignal>(OnTutorialPos);
    }

    public void OnTutorialSignal(ClickTutorialSignal obj) => Show(obj.IsActive);

    public void OnTutorialPos(ClickTutorialAnchorPositionSignal obj) => Show(obj.IsActive);

    public void Show(bool value)
    {
        if (value) StartAnimation();
        else StopAnimation();
    }

    protected override void OnFirstFrame() => PlaceAt(_firstPos);

    protected override void OnFrame()
    {
        if (!World.Input.PointerWentDown) return;
        int c = count;
        count = c + 1;
        if (c == 0)
        {
            StartSequence(DisableAndEnable());
            PlaceAt(_secondPos);
        }
        if (count >= 2) StopAnimation();
    }

    public void StartAnimation() => _view?.Object.SetActive(true);

    public void StopAnimation()
    {
        _view?.Object.SetActive(false);
        if (_animator1 != null)
        {
            _animator1.Enabled = false;
            _animator1.Object.SetActive(false);
        }
    }

    public IEnumerator<Wait> DisableAndEnable()
    {
        StopAnimation();
        yield return Wait.Seconds(1f);
        StartAnimation();
    }

    // Moves the pointer so that its rectangle is centred on the anchor's (both on the canvas), or,
    // when the anchor is no user-interface element, to the anchor's world position.
    void PlaceAt(SceneObject? anchor)
    {
        if (_view == null || anchor == null) return;
        var target = anchor.GetComponent<UiRect>();
        if (target != null)
            _view.Position += target.LocalRect.Center - _view.LocalRect.Center;
        else
            _view.Node.Position = anchor.Node.Position;
    }
}
