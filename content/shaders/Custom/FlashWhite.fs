#version 330

// Washes the picture towards white by _FillAmount (0 = as drawn, 1 = a white silhouette),
// keeping its outline and the tint's alpha.

in vec2 fragTexCoord;
in vec4 fragColor;

uniform sampler2D texture0;
uniform vec4 colDiffuse;

uniform float _FillAmount;

out vec4 finalColor;

void main()
{
    vec4 color = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
    float strength = clamp(_FillAmount, 0.0, 1.0);
    color.rgb = mix(color.rgb, vec3(1.0), strength);
    finalColor = color;
}
