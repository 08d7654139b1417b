#version 330
// vertex: toy

// Crinkled metal foil (the wrapper of the egg that is opened): the colour comes from the foil texture; its
// highlights are tinted by that colour, as a metal's are; a soft reflection of the sky above and the floor below
// runs over the crinkles (the normals carry them), and bright light is compressed without shifting the hue, so an
// orange foil stays orange under the egg view's strong light instead of bleaching to gold. World-space directions.
// include: lit

uniform sampler2D _MainTex;
uniform vec4 _Color;

void main()
{
    vec4 albedo = texture(_MainTex, fragTexCoord) * _Color * fragColor;
    vec3 n = surfaceNormal();
    vec3 v = eyeDirection();

    vec3 diffuse = vec3(0.0);
    vec3 specular = vec3(0.0);
    for (int i = 0; i < LIGHT_COUNT; i++)
    {
        vec3 l = normalize(lightDir[i]);
        float wrapped = clamp((dot(n, l) + 0.4) / 1.4, 0.0, 1.0);
        diffuse += wrapped * lightColor[i];
        vec3 h = normalize(l + v);
        float nh = max(dot(n, h), 0.0);
        specular += (pow(nh, 60.0) * 0.9 + pow(nh, 12.0) * 0.25) * lightColor[i];
    }

    vec3 r = reflect(-v, n);
    vec3 env = mix(groundColor * 0.7, mix(skyColor, vec3(1.0), 0.4), smoothstep(-0.3, 0.5, r.y));
    float fresnel = pow(1.0 - max(dot(n, v), 0.0), 2.0);
    vec3 metal = albedo.rgb;
    vec3 c = metal * diffuse * 0.55 + metal * env * (0.35 + 0.25 * fresnel) + metal * specular * 0.9 + specular * 0.12;

    // Compress by the brightest channel so the hue holds; a soft shoulder above 0.8.
    float peak = max(max(c.r, c.g), c.b);
    float shoulder = peak <= 0.8 ? peak : 0.8 + 0.2 * (1.0 - exp(-(peak - 0.8) / 0.2));
    c *= peak > 0.0 ? shoulder / peak : 1.0;
    finalColor = vec4(c, albedo.a);
}
