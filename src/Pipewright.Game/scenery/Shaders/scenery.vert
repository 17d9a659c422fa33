// The scenery's shader kinds, "water", "bend" and "bend2": lit meshes (the window host defines LIT and
// puts its shared part, look(), shade(), highlight() and toEye(), in front), of which the bend kinds
// move every vertex. SceneryShaders defines BEND or BEND2 in front for those. As in the host's own
// mesh program the colour is worked out per vertex, which keeps the per-pixel work to a minimum on
// a software rasteriser.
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
// "bend" (fed by RoundMesh). In world space, every vertex p is pushed along the unit direction
// n = normalize(_Direction.xyz) by _Power times the square of its distance from the centre
// c = _Center.xyz measured across n, so a flat ground curves away from the centre like a hill's crown:
//
//   q  = (p - c) - n * dot(p - c, n)
//   p' = p + n * _Power * dot(q, q)
//
// The normal follows the bent surface exactly (the inverse transpose of the bend's Jacobian, whose
// denominator is 1 because q lies across n):  N' = normalize(N - 2 * _Power * q * dot(n, N)).
// A zero direction or power leaves the mesh as built.
uniform vec4 _Center;
uniform vec4 _Direction;
uniform float _Power;
#endif

#ifdef BEND2
// "bend2" (fed by RoundMeshV2). In world space, a flat disc of radius _Offset round the centre
// c = _Center.xyz stays as it is; beyond it every vertex p drops along world down by _Power times the
// square of how far past the disc it lies, distances taken across the vertical:
//
//   q  = p - c with its height set to 0,   d = max(0, |q| - _Offset)
//   p' = p - up * _Power * d * d
//
// The normal follows the bent surface exactly:  N' = normalize(N + 2 * _Power * d * (q / |q|) * dot(up, N)).
uniform vec4 _Center;
uniform float _Power;
uniform float _Offset;
#endif

out vec2 fragTexCoord;
out vec4 fragColor;

void main()
{
    // Bending works in world space, so every mesh drawn with one material bends as one surface.
    vec4 world = matModel * vec4(vertexPosition, 1.0);
    vec3 n = mat3(matNormal) * vertexNormal;
#ifdef BEND
    if (dot(_Direction.xyz, _Direction.xyz) > 1e-12)
    {
        vec3 along = normalize(_Direction.xyz);
        vec3 r = world.xyz - _Center.xyz;
        vec3 q = r - along * dot(r, along);
        world.xyz += along * (_Power * dot(q, q));
        n -= 2.0 * _Power * q * dot(along, n);
    }
#endif
#ifdef BEND2
    vec3 q = world.xyz - _Center.xyz;
    q.y = 0.0;
    float r = length(q);
    float d = max(0.0, r - _Offset);
    if (d > 0.0)
    {
        world.y -= _Power * d * d;
        n += 2.0 * _Power * d * (q / r) * n.y;
    }
#endif
    vec4 c = look(vertexColor);
#ifdef LIT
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
