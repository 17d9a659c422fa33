// Water: lit like any surface (its own look can grow here without touching the others).
in vec3 fragPosition;
in vec3 fragNormal;
in vec4 fragColor;

uniform float _Gloss;

out vec4 finalColor;

void main()
{
    vec4 c = look(fragColor);
    vec3 n = dot(fragNormal, fragNormal) > 0.0 ? normalize(fragNormal) : fragNormal;
    float k = shade(n);
    float h = _Gloss > 0.0 ? clamp(_Gloss, 0.0, 1.0) * highlight(n, toEye(fragPosition)) : 0.0;
    finalColor = vec4(c.rgb * k + h, c.a);
}
