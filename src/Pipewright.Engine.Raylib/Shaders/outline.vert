// Outlines (a mesh renderer of the "line" kind): the mesh grown along its world normals by _LineSize,
// whose far side (outline.frag) shows as a rim of that width round the same shape drawn inside it.
// The colour is the material's look, flat, worked out per vertex as for the other meshes.
in vec3 vertexPosition;
in vec3 vertexNormal;
in vec2 vertexTexCoord;
in vec4 vertexColor;

uniform mat4 matModel;
uniform mat4 matView;
uniform mat4 matProjection;
uniform mat4 matNormal;
uniform float _LineSize;

out vec3 fragPosition;
out vec3 fragNormal;
out vec4 fragColor;

void main()
{
    vec4 world = matModel * vec4(vertexPosition, 1.0);
    vec3 n = mat3(matNormal) * vertexNormal;
    if (dot(n, n) > 0.0) world.xyz += normalize(n) * _LineSize;
    fragPosition = world.xyz;
    fragNormal = n;
    fragColor = look(vertexColor);
    gl_Position = matProjection * matView * world;
}
