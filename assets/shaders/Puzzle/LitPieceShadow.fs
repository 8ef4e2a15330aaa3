#version 330
// The lit piece with its soft shadow in one quad: the quad is grown to hold the shadow, the piece is
// drawn inside its atlas window and its shadow (its template's outline, blurred) where it is clear.
#define LIT_PIECE_FUNCTIONS_ONLY
#include "LitPiece.fs"
in vec4 fragWindow;
in vec4 fragShadow;
uniform sampler2D _ShadowMask;

float inWindow(vec2 p)
{
    vec2 i = step(fragWindow.xy, p) * step(p, fragWindow.zw);
    return i.x * i.y;
}

void main()
{
    // Lit first and outside any branch: the lighting takes screen derivatives of the coordinates.
    vec4 piece = litPiece(fragTexCoord) * inWindow(fragTexCoord);
    if (piece.a > 0.004)
    {
        finalColor = piece;
        gl_FragDepth = gl_FragCoord.z;
        return;
    }
    // Clear pixels of the piece: its shadow, blurred ahead of time, a hair below its level, so it
    // never darkens its own group.
    vec4 mask = texture(_ShadowMask, fragShadow.xy);
    finalColor = vec4(0.0, 0.0, 0.0, mix(mask.r, mask.g, fragShadow.w) * fragShadow.z * fragColor.a);
    gl_FragDepth = gl_FragCoord.z + 1.0 / 131072.0;
}
