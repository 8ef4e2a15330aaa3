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
const float Grow = 2.0;
void main()
{
    vec2 gx = dFdx(fragTexCoord) * Grow, gy = dFdy(fragTexCoord) * Grow;
    vec4 t = texture(texture0, fragTexCoord);
    if (t.a == 0.0)
    {
        vec2 d1 = (gx + gy) * 0.70710677, d2 = (gx - gy) * 0.70710677;
        vec2 around[8] = vec2[8](gx, -gx, gy, -gy, d1, -d1, d2, -d2);
        for (int i = 0; i < 8; i++)
        {
            vec4 c = textureLod(texture0, fragTexCoord + around[i], 0.0);
            if (c.a > t.a) t = c;
        }
        if (t.a == 0.0) { finalColor = vec4(0.0); return; }
    }
    vec4 c = floor(t * 255.0 + 0.5);
    float r = _FlipX > 0.5 ? 255.0 - c.r : c.r;
    float g = _FlipY > 0.5 ? 255.0 - c.g : c.g;
    float angle = floor(_Angle + 0.5);
    int k = int(mod(angle, 360.0) / 90.0);
    if (angle != 0.0)
        for (int s = 0; s < k; s++) { float turned = g == 0.0 ? 0.0 : 256.0 - g; g = r; r = turned; }
    finalColor = vec4(r, g, c.b, c.a) / 255.0 * fragColor * colDiffuse;
}
