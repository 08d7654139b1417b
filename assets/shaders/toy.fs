#version 330

// Soft silicone look: wrap lighting keeps shadows soft and coloured, the shadow side leans to a lighter,
// warmer hue (a hint of light under the skin), a rim lit by the background, and a broad gentle highlight.
// Lighting is computed in the game's world frame; every direction below is a world-space unit vector.
// include: lit

uniform sampler2D _MainTex;
uniform vec4 _Color;
uniform float _Glossiness;     // 0 broad silicone sheen .. 1 tight plastic highlight
uniform float _Wrap;           // wrap amount of the diffuse term (about 0.5)

void main()
{
    vec4 albedo = texture(_MainTex, fragTexCoord) * _Color * fragColor;
    vec3 n = surfaceNormal();
    vec3 v = eyeDirection();
    float w = _Wrap > 0.0 ? _Wrap : 0.5;

    vec3 warmShadow = mix(albedo.rgb, vec3(1.0, 0.80, 0.74), 0.30);
    vec3 diffuse = vec3(0.0);
    vec3 specular = vec3(0.0);
    float shininess = mix(16.0, 96.0, clamp(_Glossiness, 0.0, 1.0));
    float specStrength = mix(0.10, 0.35, clamp(_Glossiness, 0.0, 1.0));
    float keyShadow = 0.0;
    for (int i = 0; i < LIGHT_COUNT; i++)
    {
        vec3 l = normalize(lightDir[i]);
        float ndl = dot(n, l);
        float wrapped = clamp((ndl + w) / (1.0 + w), 0.0, 1.0);
        // Lit side keeps the surface colour; the side turning away takes the warmer, lighter tint.
        vec3 tint = mix(warmShadow, albedo.rgb, smoothstep(0.0, 0.6, wrapped));
        diffuse += tint * wrapped * lightColor[i];
        if (i == 0) keyShadow = 1.0 - wrapped;
        vec3 h = normalize(l + v);
        specular += pow(max(dot(n, h), 0.0), shininess) * specStrength * lightColor[i] * step(0.0, ndl + 0.2);
    }

    vec3 ambient = mix(groundColor, skyColor, n.y * 0.5 + 0.5) * albedo.rgb * 0.30;
    // Light scattered under the skin: the side away from the key glows faintly warm instead of going grey.
    vec3 subsurface = warmShadow * keyShadow * 0.22;
    float rim = pow(1.0 - max(dot(n, v), 0.0), 3.0);
    vec3 rimLight = rim * mix(skyColor, vec3(1.0), 0.5) * 0.35;

    vec3 c = diffuse * 0.68 + ambient + subsurface + specular + rimLight;
    // A soft shoulder instead of a hard clip, so strongly lit pale toys keep their shading.
    vec3 over = max(c - 0.8, 0.0);
    c = min(c, 0.8) + 0.2 * (1.0 - exp(-over / 0.2));
    finalColor = vec4(c, albedo.a);
}
