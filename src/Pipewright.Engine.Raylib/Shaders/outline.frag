// The far side of a grown mesh only: its near side would hide the shape it outlines.
in vec3 fragPosition;
in vec3 fragNormal;
in vec4 fragColor;

out vec4 finalColor;

void main()
{
    if (dot(fragNormal, toEye(fragPosition)) > 0.0) discard;
    finalColor = fragColor;
}
