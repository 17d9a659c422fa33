using System.Globalization;
using Pipewright.Engine;
using Pipewright.Game.Frame;

namespace Pipewright.Game.Level;

/// <summary>The level label: "LEVEL n" or "n", n being the finished levels plus one; set once per scene.</summary>
public class LevelText : InjectedMono
{
    [SceneField] protected bool _usePrefix;
    [Get] protected UiText _text = null!;

    public override void OnSyncStart()
    {
        if (_text == null) { World.Log.Warning($"{this}: no UiText on the object."); return; }
        string number = _sceneProgression.TotalFinishedScenes.ToString(CultureInfo.InvariantCulture);
        _text.Text = _usePrefix ? "LEVEL " + number : number;
    }
}
