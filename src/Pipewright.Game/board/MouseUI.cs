using Pipewright.Engine;

#pragma warning disable CS0649 // scene fields are set by scene documents

namespace Pipewright.Game.Board;

/// <summary>Keeps a user-interface element on the pointer. The element is anchored at its canvas's bottom-left corner.</summary>
public sealed class MouseUI : Component
{
    [SceneField] UiRect? _rectTransform;

    protected override void OnFrame()
    {
        if (_rectTransform == null) return;
        float scale = _rectTransform.Canvas?.Scale ?? 1f;
        _rectTransform.Position = World.Input.PointerPosition / (scale == 0 ? 1f : scale);
    }
}
