// The material's colour, flat.
in vec4 fragColor;

out vec4 finalColor;

void main()
{
    finalColor = look(fragColor);
}
