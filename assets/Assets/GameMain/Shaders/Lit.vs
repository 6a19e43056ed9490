#version 330
// Coloured and textured meshes with one directional light.
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec3 vertexNormal;
in vec4 vertexColor;

// Drawn instanced: each instance brings its model matrix and the normals' matrix (the inverse transpose).
layout(location = 8) in mat4 instanceModel;
layout(location = 12) in mat3 instanceNormal;

uniform mat4 uViewProjection;
uniform vec4 _MainTex_ST; // default 1 1 0 0

out vec2 fragUv;
out vec3 fragNormal;
out vec3 fragWorld;
out vec4 fragColor;

void main()
{
    fragUv = vertexTexCoord * _MainTex_ST.xy + _MainTex_ST.zw;
    vec4 world = instanceModel * vec4(vertexPosition, 1.0);
    fragNormal = normalize(instanceNormal * vertexNormal);
    fragWorld = world.xyz;
    fragColor = vertexColor;
    gl_Position = uViewProjection * world;
}
