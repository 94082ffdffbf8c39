#version 330

// The plain picture and tint, as sprites and UI images draw by default. RENDER_QXUI_ISGRAY turns
// it grey (by luminance, a little darkened) for locked levels and props already chosen.

in vec2 fragTexCoord;
in vec4 fragColor;

uniform sampler2D texture0;
uniform vec4 colDiffuse;

out vec4 finalColor;

void main()
{
    vec4 color = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
#ifdef RENDER_QXUI_ISGRAY
    float grey = dot(color.rgb, vec3(0.299, 0.587, 0.114));
    color.rgb = vec3(grey * 0.85);
#endif
    finalColor = color;
}
