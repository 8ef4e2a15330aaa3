#version 330
// A shadow's vertices: texture coordinates in the shadow mask, the opacity in the tint's alpha and
// the softness (0 resting, 1 held) as vertexTexCoord2.
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec4 vertexColor;
in float vertexTexCoord2;
uniform mat4 mvp;
out vec2 fragTexCoord;
out float fragAlpha;
out float fragSoftness;
void main()
{
    fragTexCoord = vertexTexCoord;
    fragAlpha = vertexColor.a;
    fragSoftness = vertexTexCoord2;
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}
