// Geometry built each frame on the CPU (line strips, particles), already in world space. LOOK lays
// the material's look over the vertex colour (lines); without it the vertex colour is drawn (particles).
//
// LINE (line strips): the drawer sends each strip vertex on its edge with the unit direction from the
// centre line out to that edge (normal) and half the width it was built with (texture x). When the
// material's _LineSize is above zero it is the line's drawn width instead:
//
//   edge' = edge + normal * (_LineSize / 2 - built half width)
//
// Drawn plain (no program), the strip shows as built.
in vec3 vertexPosition;
in vec3 vertexNormal;
in vec2 vertexTexCoord;
in vec4 vertexColor;

uniform mat4 mvp;
#ifdef LINE
uniform float _LineSize;
#endif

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
    vec3 p = vertexPosition;
#ifdef LINE
    if (_LineSize > 0.0) p += vertexNormal * (0.5 * _LineSize - vertexTexCoord.x);
#endif
    gl_Position = mvp * vec4(p, 1.0);
}
