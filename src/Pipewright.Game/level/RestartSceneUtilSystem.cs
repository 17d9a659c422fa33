using Pipewright.Engine;

namespace Pipewright.Game.Level;

/// <summary>A marker that scene data may carry; it has no behaviour.</summary>
public sealed class RestartSceneUtilSystem : Component;
