#version 330
// Forged blade: the standard lit surface, bent section by section by the damage map.
// The map is a column of greys along the blade's length (object +Z from its base); 0.5 is straight,
// and each section bows up off the anvil and sideways by its distance from 0.5.
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec3 vertexNormal;
in vec4 vertexColor;

uniform mat4 mvp;
uniform mat4 matModel;
uniform mat4 matNormal;
uniform mat4 ewLightViewProj;
uniform float ewShadowNormalOffset;

uniform vec4 _MainTex_ST = vec4(1.0, 1.0, 0.0, 0.0);
uniform sampler2D _HeightMapZ; // default: grey
uniform float _MeshLengthZ = 1.0;
uniform float _BendStrength = 0.6;

out vec3 fragPosition;
out vec3 fragNormal;
out vec2 fragTexCoord;
out vec4 fragColor;
out vec4 fragLightPosition;
out float fragBend;

void main()
{
    // Distance from the base in world units, as a fraction of the blade's length.
    float along = vertexPosition.z * length(matModel[2].xyz) / max(_MeshLengthZ, 0.001);
    float grey = texture(_HeightMapZ, vec2(0.5, clamp(along, 0.0, 1.0))).r;
    float bend = grey - 0.5;
    // Straight at the base, where the blade is held; the bend grows over the first tenth.
    float hold = smoothstep(0.0, 0.1, along);
    vec3 p = vertexPosition + vec3(0.9 * bend, abs(bend), 0.0) * _BendStrength * hold;
    // 8-bit greys: a straightened section reads a hair off 0.5 and must not glow.
    fragBend = (abs(bend) <= 0.01 ? 0.0 : abs(bend)) * hold;
    vec4 world = matModel * vec4(p, 1.0);
    vec3 n = normalize(mat3(matNormal) * vertexNormal);
    fragPosition = world.xyz;
    fragNormal = n;
    fragTexCoord = vertexTexCoord * _MainTex_ST.xy + _MainTex_ST.zw;
    fragColor = vertexColor;
    // Looking the shadow up a little off the surface keeps it from shadowing itself.
    fragLightPosition = ewLightViewProj * vec4(world.xyz + n * ewShadowNormalOffset, 1.0);
    gl_Position = mvp * vec4(p, 1.0);
}
