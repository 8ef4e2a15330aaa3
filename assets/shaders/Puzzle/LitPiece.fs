#version 330
// A baked piece lit by its relief: a soft light from the top left makes the bevel look raised.
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D texture0;
uniform sampler2D _BumpMap;
uniform vec4 colDiffuse;
out vec4 finalColor;

// The lighting of one texel of the atlas, tinted; the shadowed variant draws its pieces with it too.
vec4 litPiece(vec2 uv)
{
    vec4 c = texture(texture0, uv);
    vec4 r = texture(_BumpMap, uv);
    vec3 n = r.a > 0.0 ? normalize(r.rgb * 2.0 - 1.0) : vec3(0.0, 0.0, 1.0);
    vec3 light = normalize(vec3(-0.55, 0.6, 0.75));
    float base = light.z;
    float shade = clamp(1.0 + (dot(n, light) - base) * 1.1, 0.45, 1.6);
    return vec4(c.rgb * shade, c.a) * fragColor * colDiffuse;
}

#ifndef LIT_PIECE_FUNCTIONS_ONLY
void main()
{
    finalColor = litPiece(fragTexCoord);
}
#endif
