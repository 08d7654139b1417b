#version 330
// blend: transparent
// vertex: toy

// A translucent tint of water: the material colour's alpha sets how much of what lies behind shows through, the
// faces turned towards the light are a little brighter, and grazing faces and the top surface catch a pale sheen
// so the volume's edges read clearly. Directions are world-space unit vectors, as in the toy shader.
// include: lit

uniform vec4 _Color;

void main()
{
    vec3 n = surfaceNormal();
    vec3 v = eyeDirection();
    vec3 l = normalize(lightDir[0]);
    float lit = clamp((dot(n, l) + 0.5) / 1.5, 0.0, 1.0);
    vec3 tint = _Color.rgb * (0.75 + 0.35 * lit * lightColor[0]);
    float fresnel = pow(1.0 - max(dot(n, v), 0.0), 3.0);
    float top = smoothstep(0.7, 1.0, n.y);
    vec3 sheen = mix(skyColor, vec3(1.0), 0.6);
    vec3 c = mix(tint, sheen, clamp(fresnel * 0.6 + top * 0.35, 0.0, 1.0));
    float a = clamp(_Color.a + fresnel * 0.3 + top * 0.15, 0.0, 0.9);
    finalColor = vec4(c, a);
}
