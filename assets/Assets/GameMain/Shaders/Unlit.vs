#version 330
// Colour times texture, no light.
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec4 vertexColor;

uniform mat4 uMvp;
uniform vec4 _MainTex_ST; // default 1 1 0 0

out vec2 fragUv;
out vec4 fragColor;

void main()
{
    fragUv = vertexTexCoord * _MainTex_ST.xy + _MainTex_ST.zw;
    fragColor = vertexColor;
    gl_Position = uMvp * vec4(vertexPosition, 1.0);
}
