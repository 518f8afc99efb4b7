#version 330
// Molten metal. "_Heat" runs from cold metal (0) through dull red and orange to white-hot yellow (1);
// a slow-moving crust pattern darkens the cooler patches. "_MainTextureTint" tints the metal.
in vec3 fragPosition;
in vec3 fragNormal;
in vec2 fragTexCoord;
in vec4 fragColor;
in vec4 fragLightPosition;

uniform vec4 _MainTextureTint = vec4(1.0, 1.0, 1.0, 1.0);
uniform float _Heat = 1.0;

uniform vec3 ewLightDirection;
uniform vec3 ewLightColor;
uniform vec3 ewAmbientColor;
uniform vec3 ewCameraPosition;
uniform float ewTime;
uniform float ewOpaque;

out vec4 finalColor;

#include "Color.glsl"

float hash(vec2 p) { return fract(sin(dot(p, vec2(127.1, 311.7))) * 43758.5453); }

float noise(vec2 p)
{
    vec2 i = floor(p), f = fract(p);
    vec2 u = f * f * (3.0 - 2.0 * f);
    return mix(mix(hash(i), hash(i + vec2(1.0, 0.0)), u.x), mix(hash(i + vec2(0.0, 1.0)), hash(i + vec2(1.0, 1.0)), u.x), u.y);
}

// Two octaves drifting against each other: the surface seems to churn.
float churn(vec2 p)
{
    float t = ewTime * 0.35;
    return 0.65 * noise(p * 3.0 + vec2(t, -t * 0.6)) + 0.35 * noise(p * 7.0 - vec2(t * 1.3, t * 0.4));
}

vec3 heatColor(float h)
{
    vec3 dull = vec3(0.45, 0.05, 0.02);
    vec3 orange = vec3(1.0, 0.38, 0.06);
    vec3 yellow = vec3(1.0, 0.7, 0.25);
    vec3 c = mix(dull, orange, smoothstep(0.15, 0.6, h));
    return mix(c, yellow, smoothstep(0.6, 1.0, h));
}

void main()
{
    float h = clamp(_Heat, 0.0, 1.0);
    vec3 tint = toLinear(_MainTextureTint.rgb * fragColor.rgb);
    vec3 n = normalize(fragNormal);
    vec3 l = normalize(ewLightDirection);
    vec3 v = normalize(ewCameraPosition - fragPosition);

    // Cold metal: lit like any surface, with a soft highlight.
    float ndl = max(dot(n, l), 0.0);
    vec3 hv = normalize(l + v);
    float highlight = pow(max(dot(n, hv), 0.0), 48.0) * 0.35;
    float hemi = 0.55 + 0.45 * (n.y * 0.5 + 0.5);
    vec3 metal = tint * 0.55;
    vec3 lit = ewAmbientColor * metal * hemi + ewLightColor * (metal * ndl + vec3(highlight));

    // Hot metal: glowing, crusted where the churn is high, more so as it cools.
    vec2 p = fragPosition.xz + fragPosition.y * 0.5;
    float c = churn(p);
    float crust = smoothstep(0.5, 0.8, c) * (1.0 - smoothstep(0.8, 1.0, h) * 0.5);
    float glow = smoothstep(0.0, 0.35, h);
    vec3 hot = toLinear(heatColor(h)) * mix(tint, vec3(1.0), 0.6) * (0.55 + 0.35 * h);
    hot *= mix(1.0, 0.3, crust);
    hot += toLinear(vec3(1.0, 0.9, 0.6)) * pow(1.0 - c, 5.0) * h * 0.6;

    vec3 color = mix(lit, hot, glow);
    color = 1.0 - exp(-color * 1.6);
    color = toDisplay(color);
    finalColor = vec4(color, ewOpaque > 0.5 ? 1.0 : _MainTextureTint.a * fragColor.a);
}
