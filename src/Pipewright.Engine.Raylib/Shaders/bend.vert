// Bending meshes: the mesh-vertex program with each vertex pushed along _Direction by _Power times its
// squared distance from _Center (the object's local space), less _Offset. Zero power leaves the mesh as built.
in vec3 vertexPosition;
in vec3 vertexNormal;
in vec2 vertexTexCoord;
in vec4 vertexColor;

uniform mat4 matModel;
uniform mat4 matView;
uniform mat4 matProjection;
uniform mat4 matNormal;
uniform float _DepthOffset;
uniform vec4 _Center;
uniform vec4 _Direction;
uniform float _Power;
uniform float _Offset;

out vec3 fragPosition;
out vec3 fragNormal;
out vec2 fragTexCoord;
out vec4 fragColor;

void main()
{
    vec3 local = vertexPosition;
    float d = max(0.0, distance(local, _Center.xyz) - _Offset);
    local += _Direction.xyz * (_Power * d * d);
    vec4 world = matModel * vec4(local, 1.0);
    fragPosition = world.xyz;
    fragNormal = mat3(matNormal) * vertexNormal;
    fragTexCoord = vertexTexCoord;
    fragColor = vertexColor;
    world.xyz += toEye(world.xyz) * _DepthOffset;
    gl_Position = matProjection * matView * world;
}
