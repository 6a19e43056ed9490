#version 330
in vec2 fragUv;
in vec3 fragNormal;
in vec3 fragWorld;

uniform vec3 uLightDir;
uniform vec3 uLightColor;
uniform vec3 uAmbient;
uniform vec3 uCameraPos;
uniform sampler2D _MainTex; // default white
uniform vec4 _Color;        // default 1 1 1 1

uniform vec3 uFogColor;      // the sky's horizon colour
uniform vec2 uFogRange;      // fog start and end distance; none unless end > start

out vec4 finalColor;

// Distance fog: the far sea and whatever stands on it fade into the horizon colour.
vec3 fogged(vec3 color)
{
    if (uFogRange.y <= uFogRange.x) return color;
    float f = smoothstep(uFogRange.x, uFogRange.y, distance(fragWorld, uCameraPos));
    return mix(color, uFogColor, f);
}

void main()
{
    vec4 base = texture(_MainTex, vec2(fragUv.x, 1.0 - fragUv.y)) * _Color;
    vec3 n = normalize(fragNormal);
    float diffuse = max(dot(n, uLightDir), 0.0);
    vec3 toEye = normalize(uCameraPos - fragWorld);
    float rim = pow(1.0 - max(dot(n, toEye), 0.0), 3.0) * 0.25;
    finalColor = vec4(fogged(base.rgb * (uAmbient + uLightColor * diffuse) + rim), base.a);
}
