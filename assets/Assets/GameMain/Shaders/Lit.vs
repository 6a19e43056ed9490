#version 330
// Coloured and textured meshes with one directional light.
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec3 vertexNormal;
in vec4 vertexColor;

uniform mat4 uMvp;
uniform mat4 uModel;
uniform mat4 uNormalMatrix;
uniform vec4 _MainTex_ST; // default 1 1 0 0

out vec2 fragUv;
out vec3 fragNormal;
out vec3 fragWorld;
out vec4 fragColor;

void main()
{
    fragUv = vertexTexCoord * _MainTex_ST.xy + _MainTex_ST.zw;
    fragNormal = normalize(mat3(uNormalMatrix) * vertexNormal);
    fragWorld = (uModel * vec4(vertexPosition, 1.0)).xyz;
    fragColor = vertexColor;
    gl_Position = uMvp * vec4(vertexPosition, 1.0);
}
