#version 330
// A piece before baking: the template's alpha cuts the piece's window out of the whole picture.
// The template texel is mapped back through the sprite's flips and clockwise turn, so the picture
// stands upright when the piece stands at its default turn.
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D texture0;
uniform sampler2D _FillTex;
uniform vec4 _scale;
uniform vec4 _offset;
uniform float _ScaleX;
uniform float _ScaleY;
uniform float _TexRatation;
uniform vec4 colDiffuse;
out vec4 finalColor;
void main()
{
    vec2 c = fragTexCoord - 0.5;
    if (_ScaleX > 0.5) c.x = -c.x;
    if (_ScaleY > 0.5) c.y = -c.y;
    float a = radians(_TexRatation);
    c = vec2(c.x * cos(a) + c.y * sin(a), -c.x * sin(a) + c.y * cos(a));
    vec2 p = _offset.xy + (c + 0.5) * _scale.xy;
    vec4 pic = texture(_FillTex, p);
    float alpha = texture(texture0, fragTexCoord).a;
    finalColor = vec4(pic.rgb, pic.a * alpha) * fragColor * colDiffuse;
}
