/*
 * Reloads the current scene by name when R goes down, unless a load is already pending.
 */
using Pipewright.Engine;

namespace Pipewright.Game.TowerPrototype;

/// <summary>R starts the skirmish afresh.</summary>
public sealed class SkirmishControls : Component
{
    protected override void OnFrame()
    {
        if (World.Input.GetKeyDown(Key.R) && !World.IsLoadPending) World.LoadScene(World.Scene.Name);
    }
}
