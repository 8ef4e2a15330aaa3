#version 330
// The bake's relief pass: the template's normal-map colours turned and mirrored the way the piece
// stands in the atlas, in whole bytes as CreateMeshes.FilpMaterial does it. Where the template is
// transparent, the outline grows by Grow pixels with the relief of its edge, as the piece pass does.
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
            vec4 c = texture(texture0, fragTexCoord + around[i]);
            if (c.a > t.a) t = c;
        }
    }
    ivec4 c = ivec4(round(t * 255.0));
    int r = _FlipX > 0.5 ? 255 - c.r : c.r;
    int g = _FlipY > 0.5 ? 255 - c.g : c.g;
    int angle = int(round(_Angle));
    int k = (angle - 360 * int(floor(float(angle) / 360.0))) / 90;
    if (angle != 0)
        for (int s = 0; s < k; s++) { int turned = (256 - g) % 256; g = r; r = turned; }
    finalColor = vec4(float(r), float(g), float(c.b), float(c.a)) / 255.0 * fragColor * colDiffuse;
}
