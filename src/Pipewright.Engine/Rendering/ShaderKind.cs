namespace Pipewright.Engine;

/// <summary>
/// A shader kind a game adds to <see cref="ShaderKinds"/>: the name materials give as their
/// <see cref="Material.Shader"/>, its vertex and fragment sources, and whether it is lit.
/// <para>
/// The sources are GLSL 3.30 program bodies for the window host, which puts in front of each its
/// version line, <c>#define LIT</c> for a lit kind, and its shared part: the frame's camera and sun
/// (<c>u_eye</c>, <c>u_sun</c>, <c>u_ambient</c>, ...), the material look <c>look(vertexColor)</c>,
/// and <c>shade(n)</c>, <c>highlight(n, eye)</c> and <c>toEye(p)</c> for lighting. Meshes come in as
/// raylib's attributes and matrices (<c>vertexPosition</c>, <c>matModel</c>, ...). Every uniform
/// whose name starts with an underscore is a material property, set at each draw from the
/// renderer's property block, then its material.
/// </para>
/// </summary>
public sealed record ShaderKind
{
    public ShaderKind(string name, string vertexSource, string fragmentSource, bool lit)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        ArgumentException.ThrowIfNullOrWhiteSpace(vertexSource);
        ArgumentException.ThrowIfNullOrWhiteSpace(fragmentSource);
        Name = name;
        VertexSource = vertexSource;
        FragmentSource = fragmentSource;
        Lit = lit;
    }

    public string Name { get; }
    public string VertexSource { get; }
    public string FragmentSource { get; }

    /// <summary>Lit by the sun and the ambient term; otherwise flat.</summary>
    public bool Lit { get; }
}
