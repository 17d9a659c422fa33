// Meshes of the lit, unlit and sprite kinds. The colour is worked out per vertex and interpolated
// (the fragment programs only pass it on or lay a texture under it), which keeps the per-pixel work
// to a minimum on a software rasteriser. Switch, set per kind: LIT (sun, ambient and gloss).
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

out vec2 fragTexCoord;
out vec4 fragColor;

void main()
{
    vec4 world = matModel * vec4(vertexPosition, 1.0);
    vec3 n = mat3(matNormal) * vertexNormal;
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
