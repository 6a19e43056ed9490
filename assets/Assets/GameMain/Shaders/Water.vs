#version 330
// The sea: a flat grid lifted by a sum of sine waves. The height is the same formula, with the same
// tables and properties, as the water sampler the boats use, so floating things sit on the drawn
// waves: x and z are world coordinates, the height is added along the mesh's own y (so a y scale of
// the water object scales the waves, as the sampler's height scale does).
in vec3 vertexPosition;
in vec2 vertexTexCoord;

// Drawn instanced: each instance brings its model matrix.
layout(location = 8) in mat4 instanceModel;

uniform mat4 uViewProjection;
uniform float uTime;
uniform float _WaveHeight;    // default 0.3
// cull margin: _WaveHeight 2
uniform float _WaveFrequency; // default 0.5
uniform float _WaveSpeed;     // default 1
uniform float _SineCount;     // default 4
uniform vec4 _MainTex_ST;     // default 1 1 0 0

const float kPosX[8] = float[8](1.0, 2.2, 2.7, 3.4, 1.4, 1.8, 4.2, 3.6);
const float kPosZ[8] = float[8](0.6, 1.3, 3.1, 2.4, 1.1, 2.8, 1.7, 4.3);
const float kPhsX[8] = float[8](1.0, 1.3, 0.7, 1.75, 0.2, 2.6, 0.7, 3.1);
const float kPhsZ[8] = float[8](2.2, 0.4, 3.3, 2.9, 0.5, 4.8, 3.1, 2.3);

out vec3 fragNormal;
out vec3 fragWorld;
out vec2 fragUv;
out float fragCrest; // 0 in the deepest trough, 1 on the highest crest

void main()
{
    vec3 world = (instanceModel * vec4(vertexPosition, 1.0)).xyz;
    float H = _WaveHeight;
    float s = _WaveSpeed * uTime;
    float X = _WaveFrequency * world.x;
    float Z = _WaveFrequency * world.z;
    int n = int(_SineCount + 0.5);
    float h = 0.0;
    vec3 normal = vec3(0.0, 1.0, 0.0);
    if (n == 1)
    {
        h = H * sin(X + s) + H * sin(Z + s);
        normal = normalize(vec3(-H * cos(X + s), 1.0, -H * cos(Z + s)));
    }
    else if (n == 2 || n == 4 || n == 8)
    {
        float ax = 0.0, az = 0.0, nx = 0.0, nz = 0.0;
        for (int i = 0; i < 8; i++)
        {
            if (i >= n) break;
            float px = s * kPhsX[i] + X * kPosX[i];
            float pz = s * kPhsZ[i] + Z * kPosZ[i];
            ax += sin(px);
            az += sin(pz);
            nx += kPosX[i] * cos(px);
            nz += kPosZ[i] * cos(pz);
        }
        float inv = 1.0 / float(n);
        h = H * az * inv + H * ax * inv;
        normal = normalize(vec3(-(H * inv) * nx, 1.0, -(H * inv) * nz));
    }
    fragCrest = H > 0.0 ? clamp(h / (4.0 * H) + 0.5, 0.0, 1.0) : 0.5;
    fragNormal = normal;
    vec3 lifted = vertexPosition + vec3(0.0, h, 0.0);
    vec4 liftedWorld = instanceModel * vec4(lifted, 1.0);
    fragWorld = liftedWorld.xyz;
    fragUv = vertexTexCoord * _MainTex_ST.xy + _MainTex_ST.zw;
    gl_Position = uViewProjection * liftedWorld;
}
