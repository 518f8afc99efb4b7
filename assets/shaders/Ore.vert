#version 330
// Ore nugget: lit like the standard surface; the object-space position drives the ore pattern.
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec3 vertexNormal;
in vec4 vertexColor;

uniform mat4 mvp;
uniform mat4 matModel;
uniform mat4 matNormal;
uniform mat4 ewLightViewProj;
uniform float ewShadowNormalOffset;

out vec3 fragPosition;
out vec3 fragObjectPosition;
out vec3 fragNormal;
out vec4 fragColor;
out vec4 fragLightPosition;

void main()
{
    vec4 world = matModel * vec4(vertexPosition, 1.0);
    vec3 n = normalize(mat3(matNormal) * vertexNormal);
    fragPosition = world.xyz;
    fragObjectPosition = vertexPosition;
    fragNormal = n;
    fragColor = vertexColor;
    fragLightPosition = ewLightViewProj * vec4(world.xyz + n * ewShadowNormalOffset, 1.0);
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}
