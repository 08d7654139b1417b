#version 330
// blend: transparent
// vertex: toy

// Clear glass (the machine's globe): a faint sky tint where it faces the eye, a bright fresnel rim along the
// silhouette so the shape always reads, the reflection of a soft window up and to the left that slides over the
// curve as the eye moves, and a tight highlight of each light. Alpha is how much of the glass shows; what lies
// behind shows through the rest. Directions are world-space unit vectors, as in the toy shader.
// include: lit

uniform vec4 _Color;           // tint (rgb) and the glass's opacity where it faces the eye (a)
uniform float _Rim;            // opacity the rim reaches at the silhouette (about 0.7)

// A soft-edged rectangle of the sky in direction w, seen along the reflected ray r: two panes split by a bar.
float windowPanes(vec3 r, vec3 w, vec3 across, vec3 up)
{
    float c = dot(r, w);
    if (c <= 0.0) return 0.0;
    float a = dot(r, across) / c;
    float b = dot(r, up) / c;
    float inside = (1.0 - smoothstep(0.30, 0.42, abs(a))) * (1.0 - smoothstep(0.55, 0.70, abs(b)));
    float bar = smoothstep(0.025, 0.06, abs(a));
    return inside * bar;
}

void main()
{
    vec3 n = surfaceNormal();
    vec3 v = eyeDirection();
    float ndv = clamp(dot(n, v), 0.0, 1.0);
    float rimK = _Rim > 0.0 ? _Rim : 0.7;

    float fresnel = pow(1.0 - ndv, 3.0);
    vec3 r = reflect(-v, n);
    vec3 w = normalize(vec3(-0.62, 0.62, -0.48));
    vec3 across = normalize(cross(vec3(0.0, 1.0, 0.0), w));
    vec3 up = normalize(cross(w, across));
    float window = windowPanes(r, w, across, up) * 0.55;
    // The floor's pale reflection low on the curve, the sky's above it.
    float floorBand = smoothstep(-0.35, -0.75, r.y) * 0.12;

    float glint = 0.0;
    for (int i = 0; i < LIGHT_COUNT; i++)
    {
        vec3 h = normalize(normalize(lightDir[i]) + v);
        glint += pow(max(dot(n, h), 0.0), 220.0) * max(max(lightColor[i].r, lightColor[i].g), lightColor[i].b);
    }

    float body = _Color.a;
    float rim = rimK * smoothstep(0.0, 1.0, fresnel * 1.6);
    float shine = clamp(window + glint + floorBand, 0.0, 1.0);
    float alpha = clamp(body + rim + shine, 0.0, 0.95);

    vec3 tint = mix(_Color.rgb, skyColor, 0.35);
    vec3 rimColor = mix(vec3(1.0), skyColor, 0.25);
    vec3 c = (tint * body + rimColor * rim + vec3(1.0) * shine) / max(alpha, 1e-4);
    finalColor = vec4(min(c, vec3(1.0)), alpha);
}
