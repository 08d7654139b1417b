#version 330

// Pressure mark: the toy's own mesh drawn once more, in the toy's frame. The fragment stage needs each point's
// position in the toy's local space, the space the mark's centre and orientation are given in, and the eye there.
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec3 vertexNormal;

uniform mat4 mvp;
uniform mat4 matModel;
uniform vec3 viewPos;

out vec3 fragLocal;
out vec3 eyeLocal;

void main()
{
    fragLocal = vertexPosition;
    eyeLocal = (inverse(matModel) * vec4(viewPos, 1.0)).xyz;
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}
