// A line strip in its colour. _LineSize is fed from the material for line looks that scale with it.
in vec4 fragColor;

uniform float _LineSize;

out vec4 finalColor;

void main()
{
    finalColor = fragColor;
}
