using System.Globalization;
using Pipewright.Engine;
using Pipewright.Game.Frame;

namespace Pipewright.Game.Level;

/// <summary>
/// The level label: "LEVEL n" or "n", n being the level being played, its place in the build order
/// (build index 1 is level 1), whichever way it was reached: in order, from the level map, or at random
/// once the set is finished, when it reads "LEVEL n AGAIN". A scene outside the build order reads
/// "LEVEL" alone, a level the player made "YOUR LEVEL", a generated one "ENDLESS n" or "DAILY PUZZLE".
/// Set once per scene; it counts nothing, so nothing can wrap.
/// </summary>
public class LevelText : InjectedMono
{
    /// <summary>Added to the label of a level played at random after the whole set was finished.</summary>
    public const string AgainSuffix = " AGAIN";

    /// <summary>The label of a level made in the editor, tried from it or kept.</summary>
    public const string YourLevel = "YOUR LEVEL";

    [SceneField] protected bool _usePrefix;
    [Get] protected UiText _text = null!;

    public override void OnSyncStart()
    {
        if (_text == null) { World.Log.Warning($"{this}: no UiText on the object."); return; }
        // A level the player made has no number in the level order.
        _text.Text = PlayedMapLevel.Running(World) != null ? (_usePrefix ? YourLevel : "")
            : GeneratedLabel(World.Scene.Name, _usePrefix)
              ?? Label(World.Scene.BuildIndex, World.Scenes.Count, _sceneProgression.CurrentScene, _usePrefix);
    }

    /// <summary>The label of a generated level's scene ("endless_7" → "ENDLESS 7", "daily_…" → "DAILY PUZZLE"); null for any other scene.</summary>
    public static string? GeneratedLabel(string scene, bool usePrefix)
    {
        if (scene.StartsWith(GeneratedLevels.DailyPrefix, StringComparison.Ordinal)) return usePrefix ? "DAILY PUZZLE" : "DAILY";
        if (!scene.StartsWith(GeneratedLevels.EndlessPrefix, StringComparison.Ordinal)) return null;
        string number = scene[GeneratedLevels.EndlessPrefix.Length..];
        return usePrefix ? "ENDLESS " + number : number;
    }

    /// <summary>The label of the scene at <paramref name="buildIndex"/> of <paramref name="sceneCount"/>, with the level reached at <paramref name="reached"/>.</summary>
    public static string Label(int buildIndex, int sceneCount, int reached, bool usePrefix)
    {
        if (buildIndex < 1 || buildIndex >= sceneCount) return usePrefix ? "LEVEL" : "";
        string number = buildIndex.ToString(CultureInfo.InvariantCulture);
        // Past the last level the game plays finished levels at random: the label says it is one again.
        string again = reached >= sceneCount ? AgainSuffix : "";
        return (usePrefix ? "LEVEL " + number : number) + again;
    }
}
