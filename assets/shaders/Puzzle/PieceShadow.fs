#version 330
// A piece's soft shadow: one read of its outline, blurred ahead of time (red at rest, green held).
// No lighting, no discard and no depth written, so the depth test runs ahead of it.
in vec2 fragTexCoord;
in float fragAlpha;
in float fragSoftness;
uniform sampler2D texture0;
out vec4 finalColor;

void main()
{
    vec2 mask = texture(texture0, fragTexCoord).rg;
    finalColor = vec4(0.0, 0.0, 0.0, mix(mask.r, mask.g, fragSoftness) * fragAlpha);
}
