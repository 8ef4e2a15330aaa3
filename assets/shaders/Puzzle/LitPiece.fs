#version 330
// A baked piece lit by its relief: a soft light from the top left of the screen makes the bevel
// look raised. The relief is drawn in the atlas's frame; the texture coordinates' screen
// derivatives turn it (and mirror it) into the screen's, whatever the piece's turn. The atlases are
// render targets, so their colours come premultiplied by alpha.
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D texture0;
uniform sampler2D _BumpMap;
uniform vec4 colDiffuse;
out vec4 finalColor;

// The lighting of one texel of the atlas, tinted; the shadowed variant draws its pieces with it too.
vec4 litPiece(vec2 uv)
{
    vec2 texels = vec2(textureSize(texture0, 0));
    mat2 toTexels = mat2(dFdx(uv) * texels, dFdy(uv) * texels);
    vec4 c = texture(texture0, uv);
    vec4 r = texture(_BumpMap, uv);
    vec3 n = vec3(0.0, 0.0, 1.0);
    if (r.a > 0.0)
    {
        vec3 t = r.rgb / r.a * 2.0 - 1.0;
        // A slope along the atlas becomes a slope along the screen by the transpose of screen-to-atlas.
        float scale = sqrt(abs(determinant(toTexels)));
        vec2 s = scale > 0.0 ? transpose(toTexels) * t.xy / scale : t.xy;
        n = normalize(vec3(s, t.z));
    }
    vec3 light = normalize(vec3(-0.55, 0.6, 0.75));
    float base = light.z;
    float shade = clamp(1.0 + (dot(n, light) - base) * 1.1, 0.45, 1.6);
    vec3 rgb = c.a > 0.0 ? c.rgb / c.a : c.rgb;
    return vec4(rgb * shade, c.a) * fragColor * colDiffuse;
}

#ifndef LIT_PIECE_FUNCTIONS_ONLY
void main()
{
    finalColor = litPiece(fragTexCoord);
}
#endif
