using System.Reflection;
using Pipewright.Engine;

namespace Pipewright.Game.Scenery;

/// <summary>
/// The scenery's shader kinds, which materials of the levels name and the window host compiles:
/// <list type="bullet">
/// <item>"water": lit, as "lit", a kind of its own so the water's look can change alone.</item>
/// <item>"bend": lit, each vertex pushed along "_Direction" by "_Power" times its squared distance from
/// "_Center" across that direction (<see cref="RoundMesh"/>; the formula is in scenery.vert under BEND).</item>
/// <item>"bend2": lit, flat within "_Offset" of "_Center" and dropping by "_Power" times the squared
/// distance beyond it (<see cref="RoundMeshV2"/>; scenery.vert under BEND2).</item>
/// </list>
/// </summary>
public static class SceneryShaders
{
    public const string Water = "water";
    public const string Bend = "bend";
    public const string Bend2 = "bend2";

    static readonly Lazy<ShaderKind[]> Kinds = new(() =>
    {
        string vertex = Source("scenery.vert"), fragment = Source("scenery.frag");
        return
        [
            new ShaderKind(Water, vertex, fragment, lit: true),
            new ShaderKind(Bend, "#define BEND\n" + vertex, fragment, lit: true),
            new ShaderKind(Bend2, "#define BEND2\n" + vertex, fragment, lit: true),
        ];
    });

    /// <summary>Adds the scenery's kinds to <see cref="ShaderKinds"/>; calling it again is harmless.</summary>
    public static void Register()
    {
        foreach (var kind in Kinds.Value) ShaderKinds.Register(kind);
    }

    static string Source(string file)
    {
        using var stream = Assembly.GetExecutingAssembly().GetManifestResourceStream("Shaders/" + file)
            ?? throw new FileNotFoundException($"Shader source '{file}' is not built into the game.", file);
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }
}
