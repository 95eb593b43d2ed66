#version 330
// The iris: a full-screen veil with a round hole whose radius follows _Scale (in screen heights). The hole sits
// at the screen's centre: _ScreenTS moves the sprite's space onto the screen, _ScreenRatio keeps it round,
// _SpriteRect maps atlas coordinates back to the sprite. _Reversed draws the disc instead of the veil.
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D texture0;
uniform vec4 colDiffuse;
uniform float _Scale;
uniform float _Reversed;
uniform vec4 _SpriteRect;
uniform float _ScreenRatio;
uniform vec4 _ScreenTS;
out vec4 finalColor;

void main()
{
    vec2 uv = fragTexCoord;
    if (_SpriteRect.z > 0.0 && _SpriteRect.w > 0.0)
        uv = (uv - _SpriteRect.xy) / _SpriteRect.zw;
    vec2 p = uv - vec2(0.5) - _ScreenTS.xy;
    p.x *= max(_ScreenRatio, 0.0001);
    float radius = _Scale * 0.5;
    float edge = 0.01;
    // A closed hole is no hole at all: without this the soft edge leaves a dot at the centre.
    float veil = radius <= 0.0 ? 1.0 : smoothstep(radius - edge, radius + edge, length(p));
    float alpha = mix(veil, 1.0 - veil, step(0.5, _Reversed));
    vec4 color = fragColor * colDiffuse;
    finalColor = vec4(color.rgb, color.a * alpha);
}
