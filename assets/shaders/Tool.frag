#version 330
// Tools: lit surface coloured by the vertex colours (alpha marks metal) and the tint. _Damage (0 to 1)
// draws dark cracks over the surface; 0 shows the tool unworn.
in vec3 fragPosition;
in vec3 fragObjectPosition;
in vec3 fragNormal;
in vec4 fragColor;
in vec4 fragLightPosition;

uniform vec4 _MainTextureTint = vec4(1.0, 1.0, 1.0, 1.0);
uniform float _Damage = 0.0;

uniform vec3 ewLightDirection;
uniform vec3 ewLightColor;
uniform vec3 ewAmbientColor;
uniform vec3 ewCameraPosition;

out vec4 finalColor;

#include "Color.glsl"

float hash(vec3 p)
{
    p = fract(p * 0.3183099 + vec3(0.1, 0.2, 0.3));
    p *= 17.0;
    return fract(p.x * p.y * p.z * (p.x + p.y + p.z));
}

float noise(vec3 p)
{
    vec3 i = floor(p);
    vec3 f = fract(p);
    f = f * f * (3.0 - 2.0 * f);
    return mix(mix(mix(hash(i), hash(i + vec3(1, 0, 0)), f.x),
                   mix(hash(i + vec3(0, 1, 0)), hash(i + vec3(1, 1, 0)), f.x), f.y),
               mix(mix(hash(i + vec3(0, 0, 1)), hash(i + vec3(1, 0, 1)), f.x),
                   mix(hash(i + vec3(0, 1, 1)), hash(i + vec3(1, 1, 1)), f.x), f.y), f.z);
}

#include "Shadows.glsl"
#include "Environment.glsl"

void main()
{
    float metal = fragColor.a;
    vec3 albedo = toLinear(fragColor.rgb * _MainTextureTint.rgb);

    // Cracks: thin dark lines where a ridged noise peaks; more of them as the damage grows.
    float d = clamp(_Damage, 0.0, 1.0);
    float ridge = 1.0 - abs(noise(fragObjectPosition * 7.0) * 2.0 - 1.0);
    float crack = d > 0.0 ? smoothstep(1.0 - 0.12 * d, 1.0, ridge) : 0.0;
    albedo *= 1.0 - 0.85 * crack;

    vec3 n = normalize(fragNormal);
    vec3 l = normalize(ewLightDirection);
    vec3 v = normalize(ewCameraPosition - fragPosition);
    float ndl = max(dot(n, l), 0.0);
    float shadow = shadowLight(n, l);
    float power = mix(10.0, 80.0, metal);
    float shine = pow(max(dot(n, normalize(l + v)), 0.0), power) * mix(0.05, 0.9, metal) * (1.0 - crack);
    vec3 shineColor = mix(vec3(0.04), albedo + 0.3, metal);
    float hemi = 0.55 + 0.45 * (n.y * 0.5 + 0.5);
    vec3 color = ewAmbientColor * albedo * hemi
               + ewLightColor * ndl * shadow * (albedo * (1.0 - 0.5 * metal) + shineColor * shine);
    // The steel mirrors the room; a cracked face less so.
    color += envReflection(n, v, min(shineColor, vec3(1.0)), metal, 0.8) * (1.0 - crack);

    color = 1.0 - exp(-color * 1.6);
    color = toDisplay(color);
    finalColor = vec4(color, 1.0);
}
