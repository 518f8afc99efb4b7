#version 330
// Ore nugget: dark host stone shot through with veins and flecks of the ore's colour. _NoiseOffset picks
// a different pattern for each nugget; _Heat makes it glow from dull red to yellow-white as it melts.
in vec3 fragPosition;
in vec3 fragObjectPosition;
in vec3 fragNormal;
in vec4 fragColor;
in vec4 fragLightPosition;

uniform vec4 _MainTextureTint = vec4(0.8, 0.5, 0.3, 1.0);
uniform float _NoiseOffset = 0.0;
uniform float _Heat = 0.0;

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

float fbm(vec3 p)
{
    float v = 0.0, a = 0.5;
    for (int i = 0; i < 4; i++)
    {
        v += a * noise(p);
        p = p * 2.03 + vec3(1.7, 9.2, 4.1);
        a *= 0.5;
    }
    return v;
}

#include "Shadows.glsl"

void main()
{
    // The offset is a large integer: fold it into a bounded shift so the noise keeps its precision.
    vec3 shift = vec3(mod(_NoiseOffset, 97.0), mod(_NoiseOffset * 0.37, 89.0), mod(_NoiseOffset * 0.61, 83.0));
    vec3 q = fragObjectPosition * 6.0 + shift;
    float veins = 1.0 - abs(fbm(q) * 2.0 - 1.0);
    veins = smoothstep(0.72, 0.92, veins);
    float flecks = step(0.83, noise(q * 3.1 + 5.0));
    float ore = clamp(veins + flecks, 0.0, 1.0);

    vec3 tint = _MainTextureTint.rgb;
    vec3 host = mix(vec3(0.16, 0.14, 0.13), tint * 0.35, 0.35);
    vec3 albedo = toLinear(mix(host, tint, ore) * fragColor.rgb);

    vec3 n = normalize(fragNormal);
    vec3 l = normalize(ewLightDirection);
    vec3 v = normalize(ewCameraPosition - fragPosition);
    float ndl = max(dot(n, l), 0.0);
    float shadow = shadowLight(n, l);
    // The ore catches the light like metal; the host stone stays matt.
    float power = mix(8.0, 60.0, ore);
    float shine = pow(max(dot(n, normalize(l + v)), 0.0), power) * mix(0.03, 0.6, ore);
    float hemi = 0.55 + 0.45 * (n.y * 0.5 + 0.5);
    vec3 color = ewAmbientColor * albedo * hemi
               + ewLightColor * ndl * shadow * (albedo + mix(vec3(0.04), albedo * 2.0, ore) * shine);

    // Heat glow: dull red, then orange, then yellow-white; the ore veins heat up first.
    float h = clamp(_Heat, 0.0, 1.0);
    vec3 glow = mix(vec3(0.6, 0.05, 0.0), vec3(1.0, 0.45, 0.05), smoothstep(0.2, 0.6, h));
    glow = mix(glow, vec3(1.0, 0.9, 0.6), smoothstep(0.7, 1.0, h));
    float amount = h * h * (0.55 + 0.45 * ore) * 3.0;
    color += toLinear(glow) * amount;

    color = 1.0 - exp(-color * 1.6);
    color = toDisplay(color);
    finalColor = vec4(color, 1.0);
}
