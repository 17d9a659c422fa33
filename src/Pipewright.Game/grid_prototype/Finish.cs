using Pipewright.Engine;
using Pipewright.Game.Level;

namespace Pipewright.Game.GridPrototype;

/// <summary>The finish: a runner that touches it wins ("You win!" in the log and the win view with 10 coins, as the pop-up's
/// figure: the prototype keeps no coins); with a <see cref="GridReferee"/> the win is rated and counted once.</summary>
public sealed class Finish : Component
{
    /// <summary>The object that carries the win view.</summary>
    public SceneObject? win;

    FinishView? _finishView;
    GridReferee? _referee;

    protected override void OnFirstFrame()
    {
        _finishView = win?.GetComponentInChildren<FinishView>(includeInactive: true);
        _referee = World.FindFirst<GridReferee>();
        if (_finishView == null) World.Log.Warning($"{this}: no FinishView under 'win'; a win is only logged.");
    }

    protected override void OnContactBegin(Contact contact)
    {
        if (Pipe.BodyObject(contact.Other).Tag != "Start") return;
        if (_referee is { IsWon: true } or { IsLost: true }) return;
        World.Log.Info("You win!");
        _referee?.Win();
        _finishView?.Show(true, 10);
    }
}
