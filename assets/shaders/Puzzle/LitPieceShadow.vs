#version 330
// The lit piece's vertices, and for a piece with a shadow its atlas window and its shadow (the
// corner's point in the shadow mask, opacity, softness), sent as vertexTangent and vertexTexCoord2.
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec4 vertexColor;
in vec4 vertexTangent;
in vec4 vertexTexCoord2;
uniform mat4 mvp;
out vec2 fragTexCoord;
out vec4 fragColor;
out vec4 fragWindow;
out vec4 fragShadow;
void main()
{
    fragTexCoord = vertexTexCoord;
    fragColor = vertexColor;
    fragWindow = vertexTangent;
    fragShadow = vertexTexCoord2;
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}
