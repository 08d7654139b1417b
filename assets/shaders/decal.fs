#version 330
// blend: transparent

// A soft warm glow lying on the surface around the touch point. _NormalMatrix turns an offset from the mark's
// centre into the mark's own frame (x, y across the surface, z along its normal); _DecalSize is the mark's radius
// in the toy's local units; _DecalPower fades it from 0 (invisible) to full.
in vec3 fragLocal;

uniform sampler2D _MainTex;
uniform vec4 _MousePosition;
uniform mat4 _NormalMatrix;
uniform float _DecalSize;
uniform float _DecalPower;

out vec4 finalColor;

void main()
{
    float size = max(_DecalSize, 1e-5);
    vec3 q = (_NormalMatrix * vec4(fragLocal - _MousePosition.xyz, 0.0)).xyz;
    vec2 uv = q.xy / (2.0 * size) + 0.5;
    if (uv.x < 0.0 || uv.x > 1.0 || uv.y < 0.0 || uv.y > 1.0) discard;
    // The dent sinks the surface along the normal; keep the mark on it, but never on the far side of the toy.
    float depth = 1.0 - smoothstep(1.5 * size, 3.0 * size, abs(q.z));
    // Round and soft: fades out towards the mark's radius, so no square edge shows whatever the texture holds.
    float round = 1.0 - smoothstep(0.45, 1.0, length(q.xy) / size);
    vec4 glow = texture(_MainTex, uv);
    float a = glow.a * clamp(_DecalPower, 0.0, 1.0) * depth * round * 0.85;
    if (a <= 0.002) discard;
    finalColor = vec4(glow.rgb, a);
}
