// Shared by the bake's piece and relief passes, which grow a piece's outline alike (PieceRaster.Grow on the CPU).
const float Grow = 2.0;

// The eight places Grow pixels around the fragment, in texture coordinates; call it outside any
// branch, as derivatives need.
void grownAround(vec2 uv, out vec2 around[8])
{
    vec2 gx = dFdx(uv) * Grow, gy = dFdy(uv) * Grow;
    vec2 d1 = (gx + gy) * 0.70710677, d2 = (gx - gy) * 0.70710677;
    around = vec2[8](gx, -gx, gy, -gy, d1, -d1, d2, -d2);
}
