// Particles in the colour of their age.
in vec4 fragColor;

out vec4 finalColor;

void main()
{
    finalColor = fragColor;
}
