// A sprite's texture (white without one) under its colour; u_flip mirrors it across and up.
in vec2 fragTexCoord;
in vec4 fragColor;

uniform sampler2D texture0;
uniform vec2 u_flip;

out vec4 finalColor;

void main()
{
    vec2 uv = mix(fragTexCoord, vec2(1.0) - fragTexCoord, u_flip);
    finalColor = texture(texture0, uv) * fragColor;
}
