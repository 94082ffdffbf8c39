#version 330

// Shows the picture only up to _FillAmount (0…1) along the chosen axes, fading out over a soft
// edge: KELP_MATH_H fills from the left, KELP_MATH_V from the bottom. Without either keyword
// nothing is cut. The edge band is widened into the fill range so that 0 hides everything and
// 1 shows everything. _SpriteUvRect (left, top, right, bottom) is where the sprite sits in its
// texture; unset, the whole texture is the sprite.

in vec2 fragTexCoord;
in vec4 fragColor;

uniform sampler2D texture0;
uniform vec4 colDiffuse;

uniform float _FillAmount;
uniform vec4 _SpriteUvRect;

out vec4 finalColor;

const float EDGE = 0.12;

vec2 spriteUv(vec2 uv)
{
    vec4 r = _SpriteUvRect;
    if (r.z <= r.x || r.w <= r.y)
    {
        r = vec4(0.0, 0.0, 1.0, 1.0);
    }

    return (uv - r.xy) / (r.zw - r.xy);
}

float reveal(float coord, float fill)
{
    float front = fill * (1.0 + EDGE);
    return clamp((front - coord) / EDGE, 0.0, 1.0);
}

void main()
{
    vec4 color = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
    vec2 local = spriteUv(fragTexCoord);
    float fill = clamp(_FillAmount, 0.0, 1.0);
    float shown = 1.0;
#ifdef KELP_MATH_H
    shown *= reveal(local.x, fill);
#endif
#ifdef KELP_MATH_V
    shown *= reveal(1.0 - local.y, fill);
#endif
    color.a *= shown;
    finalColor = color;
}
