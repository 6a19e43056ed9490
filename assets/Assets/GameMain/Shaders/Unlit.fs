#version 330
in vec2 fragUv;
in vec4 fragColor;

uniform sampler2D _MainTex; // default white
uniform vec4 _Color;        // default 1 1 1 1

out vec4 finalColor;

void main()
{
    finalColor = texture(_MainTex, vec2(fragUv.x, 1.0 - fragUv.y)) * _Color * fragColor;
}
