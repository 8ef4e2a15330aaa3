#version 330
// The bake's relief pass: the template's normal-map colours turned and mirrored the way the piece
// stands in the atlas, in whole bytes as CreateMeshes.FilpMaterial does it (in floats, which hold
// such numbers exactly). Where the template is transparent, the outline grows by Grow pixels with
// the relief of its edge, as the piece pass does.
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D texture0;
uniform float _Angle;
uniform float _FlipX;
uniform float _FlipY;
uniform vec4 colDiffuse;
out vec4 finalColor;
#include "Grow.glsl"
void main()
{
    vec2 around[8];
    grownAround(fragTexCoord, around);
    vec4 t = texture(texture0, fragTexCoord);
    if (t.a == 0.0)
    {
        for (int i = 0; i < 8; i++)
        {
            vec4 c = textureLod(texture0, fragTexCoord + around[i], 0.0);
            if (c.a > t.a) t = c;
        }
        if (t.a == 0.0) { finalColor = vec4(0.0); return; }
    }
    vec4 c = floor(t * 255.0 + 0.5);
    vec2 rg = vec2(_FlipX > 0.5 ? 255.0 - c.r : c.r, _FlipY > 0.5 ? 255.0 - c.g : c.g);
    // Quarter steps (r, g) -> (neg g, r), neg v = (256 - v) mod 256, taken k times at once.
    vec2 neg = mod(256.0 - rg, 256.0);
    float k = floor(mod(floor(_Angle + 0.5), 360.0) / 90.0);
    vec2 turned = k < 0.5 ? rg : k < 1.5 ? vec2(neg.y, rg.x) : k < 2.5 ? neg : vec2(rg.y, neg.x);
    float r = turned.x, g = turned.y;
    finalColor = vec4(r, g, c.b, c.a) / 255.0 * fragColor * colDiffuse;
}
