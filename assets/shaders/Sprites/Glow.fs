#version 330
// A glow made from a sprite's alpha, in the tint's colour: a soft halo just outside the shape, a
// bright rim just inside it and a faint face. Only texels inside the sprite's own rectangle count,
// so neighbours on an atlas never bleed in. The CPU version (GlowShader.cs) does the same sums.
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D texture0;
uniform vec4 _Rect;    // the sprite's texture coordinates: min in xy, max in zw
uniform float _Reach;  // how far the halo and the rim reach, in texels
uniform float _Face;   // opacity of the face
out vec4 finalColor;

float alphaAt(vec2 uv)
{
    if (uv.x < _Rect.x || uv.y < _Rect.y || uv.x > _Rect.z || uv.y > _Rect.w) return 0.0;
    return textureLod(texture0, uv, 0.0).a;
}

void main()
{
    vec2 reach = _Reach / vec2(textureSize(texture0, 0));
    float a0 = alphaAt(fragTexCoord);
    float nearHi = a0, nearLo = a0, farHi = a0;
    for (int i = 0; i < 12; i++)
    {
        float angle = float(i) * 0.52359878;
        vec2 d = vec2(cos(angle), sin(angle)) * reach;
        float near = alphaAt(fragTexCoord + d * 0.5);
        float far = alphaAt(fragTexCoord + d);
        nearHi = max(nearHi, near);
        nearLo = min(nearLo, near);
        farHi = max(farHi, far);
    }
    float halo = (1.0 - a0) * max(nearHi * 0.8, farHi * 0.35);
    float rim = a0 * (1.0 - nearLo);
    float glow = max(max(halo, rim), a0 * _Face);
    finalColor = vec4(fragColor.rgb, fragColor.a * glow);
}
