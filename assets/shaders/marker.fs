#version 330
// blend: transparent

// A round accent-pink dot of radius _DecalSize around _Position, on the side of the surface _Normal faces.
in vec3 fragWorld;

uniform vec4 _Position;
uniform vec4 _Normal;
uniform float _DecalSize;

out vec4 finalColor;

void main()
{
    float size = max(_DecalSize, 1e-5);
    vec3 d = fragWorld - _Position.xyz;
    float along = dot(d, normalize(_Normal.xyz + vec3(1e-6)));
    float across = length(d - along * normalize(_Normal.xyz + vec3(1e-6)));
    float a = (1.0 - smoothstep(0.6 * size, size, across)) * (1.0 - smoothstep(size, 2.0 * size, abs(along)));
    if (a <= 0.002) discard;
    finalColor = vec4(1.0, 0.435, 0.62, a * 0.9);
}
