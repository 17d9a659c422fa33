using Pipewright.Engine;



#pragma warning disable CS0649 // scene fields are set by scene documents

namespace Pipewright.Game.Stars;

/// <summary>A row of stars: the first <c>n</c> of <see cref="_stars"/> lit, the rest dim.</summary>
public sealed class StarsView : Component
{
    [SceneField] UiText[] _stars = [];
    public Color Lit = new(1f, 0.835f, 0.29f);
    public Color Dim = new(1f, 1f, 1f, 0.22f);

    /// <summary>Stars shown lit now.</summary>
    public int Shown { get; private set; }

    public void Show(int count)
    {
        Shown = Math.Clamp(count, 0, _stars.Length);
        for (int i = 0; i < _stars.Length; i++)
            if (_stars[i] != null) _stars[i].Color = i < Shown ? Lit : Dim;
    }
}
