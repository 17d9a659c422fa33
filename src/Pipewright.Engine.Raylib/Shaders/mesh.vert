// Meshes of the lit, unlit and sprite kinds. The colour is worked out per vertex and interpolated
// (the fragment programs only pass it on or lay a texture under it), which keeps the per-pixel work
// to a minimum on a software rasteriser. Switches, set per kind: LIT (sun, ambient and gloss);
// INSTANCED (many copies of one mesh in one draw: each copy's model and normal matrices and its look
// come as attributes that step once a copy, in place of the uniforms a single draw sets, and the
// arithmetic is the same, so a copy looks exactly as it would drawn alone).
in vec3 vertexPosition;
in vec3 vertexNormal;
in vec2 vertexTexCoord;
in vec4 vertexColor;

uniform mat4 matView;
uniform mat4 matProjection;
#ifdef INSTANCED
in mat4 instanceModel;
in mat3 instanceNormal;
in vec4 instanceColor;     // "_Color"
in vec4 instanceSelection; // "_SelectionColor"
in vec4 instanceLook;      // "_ColorBlicker", "_Alpha", "_DepthOffset", "_Gloss"
#else
uniform mat4 matModel;
uniform mat4 matNormal;
uniform float _DepthOffset;
uniform float _Gloss;
#endif

out vec2 fragTexCoord;
out vec4 fragColor;

void main()
{
#ifdef INSTANCED
    vec4 world = instanceModel * vec4(vertexPosition, 1.0);
    vec3 n = instanceNormal * vertexNormal;
    vec4 c = lookOf(instanceColor * vertexColor, instanceSelection, instanceLook.x, instanceLook.y);
    float depthOffset = instanceLook.z;
    float gloss = instanceLook.w;
#else
    vec4 world = matModel * vec4(vertexPosition, 1.0);
    vec3 n = mat3(matNormal) * vertexNormal;
    vec4 c = look(vertexColor);
    float depthOffset = _DepthOffset;
    float gloss = _Gloss;
#endif
#ifdef LIT
    if (dot(n, n) > 0.0) n = normalize(n);
    float h = gloss > 0.0 ? clamp(gloss, 0.0, 1.0) * highlight(n, toEye(world.xyz)) : 0.0;
    c.rgb = c.rgb * shade(n) + h;
#endif
    fragColor = c;
    fragTexCoord = vertexTexCoord;
    // Nearer along the line of sight leaves the shape where it is on screen.
    world.xyz += toEye(world.xyz) * depthOffset;
    gl_Position = matProjection * matView * world;
}
