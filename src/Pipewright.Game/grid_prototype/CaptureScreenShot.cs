using Pipewright.Engine;

namespace Pipewright.Game.GridPrototype;

/// <summary>A marker the prototype's scene may carry; it has no behaviour.</summary>
public sealed class CaptureScreenShot : Component;
