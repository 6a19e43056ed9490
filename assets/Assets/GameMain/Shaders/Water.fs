#version 330
in vec3 fragNormal;
in vec3 fragWorld;
in vec2 fragUv;
in float fragCrest;

uniform vec3 uLightDir;
uniform vec3 uLightColor;
uniform vec3 uAmbient;
uniform vec3 uCameraPos;
uniform sampler2D _MainTex; // default white
uniform vec4 _Color;        // default 0.13 0.55 0.78 1
uniform vec4 _DeepColor;    // default 0.03 0.22 0.45 1
uniform vec4 _CrestColor;   // default 0.75 0.93 1 1
uniform float _Glossiness;  // default 0.35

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
    vec3 n = normalize(fragNormal);
    // Troughs darken toward the deep colour, crests brighten toward the crest colour.
    vec3 body = mix(_DeepColor.rgb, _Color.rgb, smoothstep(0.0, 0.55, fragCrest));
    body = mix(body, _CrestColor.rgb, smoothstep(0.62, 0.95, fragCrest));
    body *= texture(_MainTex, vec2(fragUv.x, 1.0 - fragUv.y)).rgb;
    float diffuse = max(dot(n, uLightDir), 0.0);
    vec3 toEye = normalize(uCameraPos - fragWorld);
    float shine = pow(max(dot(n, normalize(uLightDir + toEye)), 0.0), 64.0) * _Glossiness;
    vec3 lit = body * (uAmbient + uLightColor * (0.35 + 0.65 * diffuse)) + uLightColor * shine;
    finalColor = vec4(fogged(lit), _Color.a);
}
