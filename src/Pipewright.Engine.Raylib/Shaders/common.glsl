// Shared by every program: the frame's camera and sun, and the material look that every kind draws with.
// World space is the engine's (left-handed); the view matrix carries the mirror into raylib's space.

uniform vec3 u_sun;      // direction the sun's light travels in
uniform float u_ambient; // brightness of a face turned away from the sun
uniform vec3 u_eye;      // camera position
uniform vec3 u_viewDir;  // camera forward
uniform float u_ortho;   // 1 for an orthographic camera
uniform float u_time;    // seconds of game time
uniform vec4 u_tint;     // the renderer's own colour (sprites, lines); white otherwise

uniform vec4 _Color;
uniform vec4 _SelectionColor;
uniform float _ColorBlicker;
uniform float _Alpha;

// The look from its parts: the base colour already multiplied by the renderer's own and the vertex
// colour, the selection laid over it by its alpha, brightness (0.5 as authored), then opacity.
vec4 lookOf(vec4 colored, vec4 selection, float blicker, float alpha)
{
    vec4 c = colored;
    c.rgb = mix(c.rgb, selection.rgb, clamp(selection.a, 0.0, 1.0));
    c.rgb *= clamp(blicker, 0.0, 1.0) * 2.0;
    c.a = clamp(c.a * alpha, 0.0, 1.0);
    return c;
}

// The material's look over a vertex colour, from the draw's uniforms.
vec4 look(vec4 vertexColor)
{
    return lookOf(_Color * u_tint * vertexColor, _SelectionColor, _ColorBlicker, _Alpha);
}

// Unit direction from a world point towards the eye.
vec3 toEye(vec3 p)
{
    if (u_ortho > 0.5) return -u_viewDir;
    vec3 d = u_eye - p;
    return dot(d, d) > 1e-12 ? normalize(d) : -u_viewDir;
}

// Lambert brightness: ambient plus the sun.
float shade(vec3 n)
{
    return u_ambient + (1.0 - u_ambient) * max(0.0, -dot(n, u_sun));
}

// Blinn-Phong highlight of the sun seen from the eye.
float highlight(vec3 n, vec3 eye)
{
    vec3 h = -u_sun + eye;
    if (dot(h, h) < 1e-12) return 0.0;
    return pow(max(0.0, dot(n, normalize(h))), 24.0);
}
