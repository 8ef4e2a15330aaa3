#version 330
// The lit piece in a pass that draws shadows: its clear pixels are dropped, so they write no depth
// and the shadows drawn after the pieces still reach what lies below them.
#define LIT_PIECE_FUNCTIONS_ONLY
#include "LitPiece.fs"

void main()
{
    vec4 piece = litPiece(fragTexCoord);
    if (piece.a <= 0.004) discard;
    finalColor = piece;
}
