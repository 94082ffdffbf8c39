#version 330

// Sways a sprite sideways, more towards its top, and can pulse a glow colour over it.
// Drawn with the default vertex shader, which supplies fragTexCoord and fragColor.
// The WAVE_GLOW keyword compiles in the glow.

in vec2 fragTexCoord;
in vec4 fragColor;

uniform sampler2D texture0;
uniform vec4 colDiffuse;

uniform float _Time;
uniform float _Amplitude;
uniform float _Frequency;
uniform vec4 _GlowColor;

out vec4 finalColor;

void main()
{
    vec2 uv = fragTexCoord;
    float sway = 1.0 - uv.y;
    uv.x += sin((uv.y * _Frequency) + (_Time * 2.0)) * _Amplitude * sway;
    vec4 texel = texture(texture0, uv);
    if (uv.x < 0.0 || uv.x > 1.0)
    {
        texel = vec4(0.0);
    }

    vec4 color = texel * colDiffuse * fragColor;
#ifdef WAVE_GLOW
    float pulse = 0.5 + (0.5 * sin(_Time * 3.0));
    color.rgb = mix(color.rgb, _GlowColor.rgb, 0.4 * pulse * texel.a);
#endif

    finalColor = color;
}
