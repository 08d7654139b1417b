#version 330
// blend: additive

// A soft warm glow on the surface under the finger, added as light so it brightens every toy colour and never
// shades it. _NormalMatrix turns an offset from the mark's centre into the mark's own frame (x, y across the
// surface, z along its normal); _DecalSize is the mark's radius in the toy's local units; _DecalPower fades it from
// 0 (invisible) to full. The finger presses the surface away from the eye, so the mark is centred on the line of
// sight through its centre: it stays under the finger however deep the dent, where a mark centred along the
// surface's normal would slide off down the slope of a tilted surface.
in vec3 fragLocal;
in vec3 eyeLocal;

uniform sampler2D _MainTex;
uniform vec4 _MousePosition;
uniform mat4 _NormalMatrix;
uniform float _DecalSize;
uniform float _DecalPower;

out vec4 finalColor;

const float Strength = 0.22;

void main()
{
    float size = max(_DecalSize, 1e-5);
    vec3 centre = _MousePosition.xyz;
    vec3 sight = normalize(centre - eyeLocal);
    vec3 offset = fragLocal - centre;
    float along = dot(offset, sight);
    vec3 across = offset - sight * along;
    float r = length(across) / size;
    if (r >= 1.0) discard;
    // The mark's own x axis (the matrix's first row), laid across the line of sight, turns the image about it.
    vec3 tangent = vec3(_NormalMatrix[0][0], _NormalMatrix[1][0], _NormalMatrix[2][0]);
    tangent = tangent - sight * dot(tangent, sight);
    tangent = dot(tangent, tangent) > 1e-8 ? normalize(tangent) : normalize(cross(sight, abs(sight.y) < 0.9 ? vec3(0, 1, 0) : vec3(1, 0, 0)));
    vec3 bitangent = cross(sight, tangent);
    vec2 uv = vec2(dot(across, tangent), dot(across, bitangent)) / (2.0 * size) + 0.5;
    // The dent sinks the surface along the line of sight; keep the mark on it, never on surface further back
    // (the far side, or the top of the toy seen edge on behind the finger), nor off the mark's own plane: across
    // a tilted surface the offset's part along the mark's normal stays below its radius.
    float off = abs((_NormalMatrix * vec4(across, 0.0)).z);
    float depth = 1.0 - smoothstep(1.2 * size, 2.0 * size, max(abs(along), off));
    // Round and soft: fades out towards the mark's radius, so no edge shows whatever the texture holds.
    float round = 1.0 - smoothstep(0.2, 1.0, r);
    vec4 glow = texture(_MainTex, uv);
    float a = glow.a * clamp(_DecalPower, 0.0, 1.0) * depth * round * round * Strength;
    if (a <= 0.002) discard;
    finalColor = vec4(glow.rgb, a);
}
