#version 330
// A piece before baking. The picture coordinates are an affine map of the template's, so they are
// worked out per corner and interpolated: the template texel is mapped back through the sprite's
// flips and clockwise turn into the piece's window of the picture.
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec4 vertexColor;
uniform mat4 mvp;
uniform vec4 _scale;
uniform vec4 _offset;
uniform float _ScaleX;
uniform float _ScaleY;
uniform float _TexRatation;
out vec2 fragTexCoord;
out vec2 pictureCoord;
out vec4 fragColor;
void main()
{
    vec2 c = vertexTexCoord - 0.5;
    if (_ScaleX > 0.5) c.x = -c.x;
    if (_ScaleY > 0.5) c.y = -c.y;
    float a = radians(_TexRatation);
    c = vec2(c.x * cos(a) + c.y * sin(a), -c.x * sin(a) + c.y * cos(a));
    pictureCoord = _offset.xy + (c + 0.5) * _scale.xy;
    fragTexCoord = vertexTexCoord;
    fragColor = vertexColor;
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}
