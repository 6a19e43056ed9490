#version 330
// A fish that swims: vertices bend sideways (x) by a sine of their place along the body (z) and time.
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec3 vertexNormal;

// Drawn instanced: each instance brings its model matrix. Fish are turned, moved and evenly scaled,
// never stretched, so that matrix turns normals right too; every input fetched is paid per vertex per fish.
// No vertex colours: a fish's look is its texture and tint.
layout(location = 8) in mat4 instanceModel;

uniform mat4 uViewProjection;
uniform float uTime;
uniform float _WavesHeight;    // default 0.1
// cull margin: _WavesHeight 1
uniform float _WavesFrequency; // default 2
uniform float _WavesSpeed;     // default 8
uniform vec4 _MainTex_ST;      // default 1 1 0 0

out vec2 fragUv;
out vec3 fragNormal;
out vec3 fragWorld;

void main()
{
    vec3 p = vertexPosition;
    float phase = p.z * _WavesFrequency + uTime * _WavesSpeed;
    p.x += sin(phase) * _WavesHeight;
    // Tilt the normal with the bend so the light follows the wiggle.
    vec3 nrm = normalize(vertexNormal - vec3(cos(phase) * _WavesHeight * _WavesFrequency * vertexNormal.z, 0.0, 0.0));
    fragUv = vertexTexCoord * _MainTex_ST.xy + _MainTex_ST.zw;
    vec4 world = instanceModel * vec4(p, 1.0);
    fragNormal = normalize(mat3(instanceModel) * nrm);
    fragWorld = world.xyz;
    gl_Position = uViewProjection * world;
}
