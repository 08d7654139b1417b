// What every lit surface shader shares (a fragment stage takes it with an include line right after its version
// line): the outputs of the toy vertex stage, the frame's light as SceneLighting sets it, the colour written, and
// the surface normal and the direction to the eye that each lighting model starts from. World space throughout.

// The number of directional lights; SceneLighting.Count sets as many.
#define LIGHT_COUNT 2

in vec3 fragPosition;
in vec3 fragNormal;
in vec2 fragTexCoord;
in vec4 fragColor;

uniform vec3 viewPos;
uniform vec3 lightDir[LIGHT_COUNT];      // direction towards each light
uniform vec3 lightColor[LIGHT_COUNT];    // colour times intensity
uniform vec3 skyColor;
uniform vec3 groundColor;

out vec4 finalColor;

// The unit surface normal, turned towards the eye on back faces (a thin shell is seen from inside).
vec3 surfaceNormal()
{
    vec3 n = normalize(fragNormal);
    if (!gl_FrontFacing) n = -n;
    return n;
}

// The unit direction from the surface to the eye.
vec3 eyeDirection()
{
    return normalize(viewPos - fragPosition);
}
