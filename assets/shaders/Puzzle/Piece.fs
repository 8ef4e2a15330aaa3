#version 330
// A piece before baking: the template's alpha cuts the piece's window out of the whole picture,
// so the picture stands upright when the piece stands at its default turn. The outline grows by
// Grow pixels (the picture goes on under it), so that the pieces of a solved board overlap.
in vec2 fragTexCoord;
in vec2 pictureCoord;
in vec4 fragColor;
uniform sampler2D texture0;
uniform sampler2D _FillTex;
uniform vec4 colDiffuse;
out vec4 finalColor;
#include "Grow.glsl"
void main()
{
    vec2 around[8];
    grownAround(fragTexCoord, around);
    float alpha = texture(texture0, fragTexCoord).a;
    if (alpha < 1.0)
        for (int i = 0; i < 8; i++) alpha = max(alpha, textureLod(texture0, fragTexCoord + around[i], 0.0).a);
    // Most of a template's corners stay clear: no picture to look up there.
    if (alpha == 0.0) { finalColor = vec4(0.0); return; }
    vec4 pic = textureLod(_FillTex, pictureCoord, 0.0);
    finalColor = vec4(pic.rgb, pic.a * alpha) * fragColor * colDiffuse;
}
