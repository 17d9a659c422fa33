using Pipewright.Engine;
using Pipewright.Game.Frame;

namespace Pipewright.Game.Level;

/// <summary>
/// The start screen: shown from the second frame, gone at the first release of the pointer (which
/// is looked for from the first frame on, so a release in the first frame starts the level before
/// the screen ever shows), or at the first key that plays (any key but Escape, which pauses). The start
/// menu's own object then goes inactive for the rest of the level.
/// </summary>
public class StartMenu : InjectedMono
{
    /// <summary>The player started the level.</summary>
    public readonly record struct OnStartLevel;

    [SceneField] protected SceneObject? _view;

    protected override void OnFirstFrame() => StartSequence(ShowNextFrame());

    IEnumerator<Wait> ShowNextFrame()
    {
        yield return Wait.NextFrame;
        _view?.SetActive(true);
    }

    protected override void OnFrame()
    {
        var input = World.Input;
        bool key = input.AnyKeyDown && !input.PointerWentDown && !input.GetKeyDown(Key.Escape);
        if (!input.PointerWentUp && !key) return;
        _signalBus.Fire(new OnStartLevel());
        _view?.SetActive(false);
        Object.SetActive(false);
    }
}
