#version 330

// A travelling wave through the picture, for water, flags and heat shimmer. KELP_MATH_H sways
// the picture sideways in waves running up it; KELP_MATH_V ripples it up and down in waves
// running across; both together give a wobble. _Time is the game time in seconds, fed by the
// component. _SpriteUvRect (left, top, right, bottom) is where the sprite sits in its texture;
// unset, the whole texture is the sprite. With _MainTexOwn = 1 the picture comes from _MainTex
// in the sprite's place. What the wave pulls in from outside the sprite is left clear.

in vec2 fragTexCoord;
in vec4 fragColor;

uniform sampler2D texture0;
uniform sampler2D _MainTex;
uniform vec4 colDiffuse;

uniform float _Time;
uniform vec4 _SpriteUvRect;
uniform float _MainTexOwn;

out vec4 finalColor;

const float AMPLITUDE = 0.03;
const float WAVES = 1.5;
const float SPEED = 3.0;
const float TAU = 6.2831853;

void main()
{
    vec4 r = _SpriteUvRect;
    if (r.z <= r.x || r.w <= r.y)
    {
        r = vec4(0.0, 0.0, 1.0, 1.0);
    }

    vec2 local = (fragTexCoord - r.xy) / (r.zw - r.xy);
#ifdef KELP_MATH_H
    local.x += sin((local.y * WAVES * TAU) + (_Time * SPEED)) * AMPLITUDE;
#endif
#ifdef KELP_MATH_V
    local.y += sin((local.x * WAVES * TAU) + (_Time * SPEED)) * AMPLITUDE;
#endif
    vec4 texel = _MainTexOwn > 0.5
        ? texture(_MainTex, local)
        : texture(texture0, r.xy + (local * (r.zw - r.xy)));
    if (local.x < 0.0 || local.x > 1.0 || local.y < 0.0 || local.y > 1.0)
    {
        texel = vec4(0.0);
    }

    finalColor = texel * colDiffuse * fragColor;
}
