#version 330
// vertex: toy

// Glossy milk chocolate for the egg's shell, cracking as it is tapped. _MainTex is the shell's crack map: R the
// distance to the nearest crack (texels / 8), G when that crack appears as the cracking grows (0..1). Texture
// coordinates tell the shard's faces apart: the model gives the outer face the shell's (u, v), the inner face
// (u, v + 2), the broken edges (u, v + 4), and the model loader turns v into 1 - v as for every texture, so the
// face is read back from 1 - v. Where _Crack has grown past a crack it shows as a dark line with a chipped, lighter
// lip, and _Glow (0..1) lights the cracks warm from inside for a moment after each tap. Broken edges and the
// inside are matte and a little lighter, as broken chocolate is. World-space directions, as in the toy shader.
// include: lit

uniform sampler2D _MainTex;
uniform vec4 _Color;
uniform float _Crack;          // 0 whole .. 1 every crack showing
uniform float _Glow;           // light through the cracks, 0..1

void main()
{
    float modelV = 1.0 - fragTexCoord.y;
    float face = floor(modelV / 2.0);              // 0 outer, 1 inner, 2 broken edge
    vec2 uv = vec2(fragTexCoord.x, 1.0 - (modelV - face * 2.0));
    vec3 base = _Color.rgb * fragColor.rgb;
    vec3 n = surfaceNormal();
    vec3 v = eyeDirection();

    float crack = 0.0;
    float lip = 0.0;
    if (face < 0.5 && _Crack > 0.0)
    {
        vec4 m = texture(_MainTex, uv);
        float d = m.r * 8.0;
        float shown = 1.0 - smoothstep(_Crack - 0.04, _Crack, m.g);
        crack = (1.0 - smoothstep(0.3, 1.2, d)) * shown;
        lip = smoothstep(0.9, 1.6, d) * (1.0 - smoothstep(1.6, 3.0, d)) * shown;
    }

    float rough = face < 0.5 ? 0.0 : 1.0;
    float edge = face > 1.5 ? 1.0 : 0.0;
    // Broken edges: a little paler and duller, lit almost evenly (their facets follow the jagged crack).
    base = mix(base, base * 1.12 + vec3(0.02, 0.012, 0.006), edge);
    base = mix(base, base * 1.35, lip * 0.6);

    vec3 diffuse = vec3(0.0);
    vec3 specular = vec3(0.0);
    for (int i = 0; i < LIGHT_COUNT; i++)
    {
        vec3 l = normalize(lightDir[i]);
        float wrapped = clamp((dot(n, l) + 0.5) / 1.5, 0.0, 1.0);
        diffuse += mix(wrapped, 0.55 + 0.2 * wrapped, edge) * lightColor[i];
        vec3 h = normalize(l + v);
        specular += pow(max(dot(n, h), 0.0), mix(70.0, 8.0, rough)) * mix(0.45, 0.05, rough) * lightColor[i];
    }

    vec3 ambient = mix(groundColor, skyColor, n.y * 0.5 + 0.5) * base * 0.35;
    float rim = pow(1.0 - max(dot(n, v), 0.0), 3.0);
    vec3 c = base * diffuse * 0.75 + ambient + specular * (1.0 - crack) + rim * skyColor * 0.12;
    c = mix(c, base * 0.25, crack * 0.85);
    vec3 glow = vec3(1.0, 0.78, 0.42);
    c += glow * _Glow * (crack * 1.2 + lip * 0.25);
    finalColor = vec4(min(c, vec3(1.0)), 1.0);
}
