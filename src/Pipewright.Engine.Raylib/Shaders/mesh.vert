// Meshes of the lit, unlit, water, bend and sprite kinds. The colour is worked out per vertex and
// interpolated (the fragment programs only pass it on or lay a texture under it), which keeps the
// per-pixel work to a minimum on a software rasteriser. Switches, set per kind: LIT (sun, ambient and
// gloss), BEND (scenery bending), WATER.
in vec3 vertexPosition;
in vec3 vertexNormal;
in vec2 vertexTexCoord;
in vec4 vertexColor;

uniform mat4 matModel;
uniform mat4 matView;
uniform mat4 matProjection;
uniform mat4 matNormal;
uniform float _DepthOffset;
uniform float _Gloss;

#ifdef BEND
// Each vertex is pushed along _Direction by _Power times its squared distance from _Center (the
// object's local space), less _Offset; zero power leaves the mesh as built.
uniform vec4 _Center;
uniform vec4 _Direction;
uniform float _Power;
uniform float _Offset;
#endif

out vec2 fragTexCoord;
out vec4 fragColor;

void main()
{
    vec3 local = vertexPosition;
#ifdef BEND
    float d = max(0.0, distance(local, _Center.xyz) - _Offset);
    local += _Direction.xyz * (_Power * d * d);
#endif
    vec4 world = matModel * vec4(local, 1.0);
    vec4 c = look(vertexColor);
#ifdef LIT
    vec3 n = mat3(matNormal) * vertexNormal;
    if (dot(n, n) > 0.0) n = normalize(n);
    float h = _Gloss > 0.0 ? clamp(_Gloss, 0.0, 1.0) * highlight(n, toEye(world.xyz)) : 0.0;
    c.rgb = c.rgb * shade(n) + h;
#endif
    fragColor = c;
    fragTexCoord = vertexTexCoord;
    // Nearer along the line of sight leaves the shape where it is on screen.
    world.xyz += toEye(world.xyz) * _DepthOffset;
    gl_Position = matProjection * matView * world;
}
