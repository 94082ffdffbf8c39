#version 330

// Draws the picture's shape in _Color: the picture's own colours are replaced, its alpha is
// kept and multiplied by the colour's and the tint's alpha. Used as a highlight.

in vec2 fragTexCoord;
in vec4 fragColor;

uniform sampler2D texture0;
uniform vec4 colDiffuse;

uniform vec4 _Color;

out vec4 finalColor;

void main()
{
    vec4 texel = texture(texture0, fragTexCoord);
    float alpha = texel.a * _Color.a * fragColor.a * colDiffuse.a;
    finalColor = vec4(_Color.rgb, alpha);
}
