// The colour the vertex program worked out.
in vec4 fragColor;

out vec4 finalColor;

void main()
{
    finalColor = fragColor;
}
