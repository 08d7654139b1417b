#version 330

// A rounded rectangle with an anti-aliased edge, an optional soft blur (shadows) and a fill mask.
// fragTexCoord runs 0..1 across the quad, y up; sizes are in frame pixels.
in vec2 fragTexCoord;
in vec4 fragColor;

uniform sampler2D texture0;
uniform vec2 quadSize;        // the quad drawn
uniform vec2 shapeHalf;       // half size of the rounded rectangle, centred in the quad
uniform float radius;         // corner radius
uniform float blur;           // 0 for a crisp edge, else the width of the soft falloff
uniform int fillMethod;       // 0 none, 1 horizontal, 2 vertical, 3 radial from the top, clockwise
uniform float fillAmount;
uniform vec2 uvShift;         // slides the picture (it repeats); the shape and the fill mask stay put

out vec4 finalColor;

float roundedBox(vec2 p, vec2 b, float r)
{
    vec2 q = abs(p) - b + vec2(r);
    return length(max(q, 0.0)) + min(max(q.x, q.y), 0.0) - r;
}

void main()
{
    vec2 p = (fragTexCoord - 0.5) * quadSize;
    float r = min(radius, min(shapeHalf.x, shapeHalf.y));
    float d = roundedBox(p, shapeHalf, r);
    float aa = max(blur, 0.75);
    float coverage = 1.0 - smoothstep(-aa, aa, d);

    vec2 u = p / max(shapeHalf * 2.0, vec2(1.0)) + 0.5;
    if (fillMethod == 1 && u.x > fillAmount) coverage = 0.0;
    if (fillMethod == 2 && u.y > fillAmount) coverage = 0.0;
    if (fillMethod == 3)
    {
        float a = atan(p.x, p.y);                 // 0 at the top, growing clockwise
        float t = (a < 0.0 ? a + 6.2831853 : a) / 6.2831853;
        if (t > fillAmount) coverage = 0.0;
    }

    vec4 tex = blur > 0.0 ? vec4(1.0) : texture(texture0, fragTexCoord + uvShift);
    finalColor = vec4(tex.rgb * fragColor.rgb, tex.a * fragColor.a * coverage);
}
