#version 330
// Colour times texture, no light.
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec4 vertexColor;

// Drawn instanced: each instance brings its model matrix.
layout(location = 8) in mat4 instanceModel;

uniform mat4 uViewProjection;
uniform vec4 _MainTex_ST; // default 1 1 0 0

out vec2 fragUv;
out vec4 fragColor;

void main()
{
    fragUv = vertexTexCoord * _MainTex_ST.xy + _MainTex_ST.zw;
    fragColor = vertexColor;
    gl_Position = uViewProjection * (instanceModel * vec4(vertexPosition, 1.0));
}
