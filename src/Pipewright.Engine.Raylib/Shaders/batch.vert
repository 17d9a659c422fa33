// Geometry built each frame on the CPU (line strips, particles), already in world space. LOOK lays
// the material's look over the vertex colour (lines); without it the vertex colour is drawn (particles).
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec4 vertexColor;

uniform mat4 mvp;

out vec2 fragTexCoord;
out vec4 fragColor;

void main()
{
    fragTexCoord = vertexTexCoord;
#ifdef LOOK
    fragColor = look(vertexColor);
#else
    fragColor = vertexColor;
#endif
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}
