#version 330

// Shows the picture only up to _FillAmount (0…1) along the chosen axes, with a hard edge:
// KELP_MATH_H fills from the left, KELP_MATH_V from the bottom, both fill a growing corner.
// Without either keyword nothing is cut. _SpriteUvRect (left, top, right, bottom) is where the
// sprite sits in its texture, so the fill follows the sprite inside an atlas; unset, the whole
// texture is the sprite.

in vec2 fragTexCoord;
in vec4 fragColor;

uniform sampler2D texture0;
uniform vec4 colDiffuse;

uniform float _FillAmount;
uniform vec4 _SpriteUvRect;

out vec4 finalColor;

vec2 spriteUv(vec2 uv)
{
    vec4 r = _SpriteUvRect;
    if (r.z <= r.x || r.w <= r.y)
    {
        r = vec4(0.0, 0.0, 1.0, 1.0);
    }

    return (uv - r.xy) / (r.zw - r.xy);
}

void main()
{
    vec4 color = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
    vec2 local = spriteUv(fragTexCoord);
    float fill = clamp(_FillAmount, 0.0, 1.0);
    float shown = 1.0;
#ifdef KELP_MATH_H
    shown *= step(local.x, fill) * step(0.0001, fill);
#endif
#ifdef KELP_MATH_V
    shown *= step(1.0 - local.y, fill) * step(0.0001, fill);
#endif
    color.a *= shown;
    finalColor = color;
}
