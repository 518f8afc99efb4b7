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
// Fraction along the blade (unbent): the fragment shader reads its section's glow from it.
out float fragAlong;

void main()
{
    // The bend. BladeBend (src/Emberwick.Game/forge/anvil/BladeBend.cs) is these lines on the CPU: the
    // hammer finds the section drawn under the pointer through it, so change both together (a test
    // compares the lines between the markers with BladeBend.ShaderLines).
    // Distance from the base in world units, as a fraction of the blade's length; straight at the base,
    // where the blade is held, the bend growing over the first tenth. Z never moves.
    // BladeBend begin
    float along = vertexPosition.z * length(matModel[2].xyz) / max(_MeshLengthZ, 0.001);
    float grey = texture(_HeightMapZ, vec2(0.5, clamp(along, 0.0, 1.0))).r;
    float bend = grey - 0.5;
    float hold = smoothstep(0.0, 0.1, along);
    vec3 p = vertexPosition + vec3(0.9 * bend, abs(bend), 0.0) * _BendStrength * hold;
    // BladeBend end
    fragAlong = along;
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
