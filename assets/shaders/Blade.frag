#version 330
// Forged blade: the standard lit metal, glowing with heat. _Heat 1 is white-hot, falling through yellow,
// orange and dull red to cold metal at 0; the sections still bent glow hotter than the straightened ones.
in vec3 fragPosition;
in vec3 fragNormal;
in vec2 fragTexCoord;
in vec4 fragColor;
in vec4 fragLightPosition;
in float fragBend;

// Material properties (set by name on the material; the initialisers are the defaults).
uniform sampler2D _MainTex; // default: white
uniform vec4 _MainTextureTint = vec4(1.0, 1.0, 1.0, 1.0);
uniform vec4 _EmissionColor = vec4(0.0, 0.0, 0.0, 1.0);
uniform float _Glossiness = 0.55;
uniform float _Metallic = 0.6;
uniform float _Heat = 0.0;
uniform float _SelfLight = 0.0; // the surface's own colour added as if lit head-on (display swords)

// Scene state set by the renderer.
uniform vec3 ewLightDirection;   // towards the light
uniform vec3 ewLightColor;       // linear, intensity included
uniform vec3 ewAmbientColor;     // linear
uniform vec3 ewCameraPosition;
uniform float ewOpaque;

out vec4 finalColor;

#include "Color.glsl"

// Colour of glowing steel by temperature, 0 dark to 1 white-hot (sRGB).
vec3 heatColor(float t)
{
    vec3 c = mix(vec3(0.25, 0.02, 0.0), vec3(0.8, 0.12, 0.02), smoothstep(0.0, 0.3, t));
    c = mix(c, vec3(1.0, 0.45, 0.06), smoothstep(0.25, 0.6, t));
    c = mix(c, vec3(1.0, 0.85, 0.45), smoothstep(0.55, 0.85, t));
    return mix(c, vec3(1.0, 0.98, 0.92), smoothstep(0.85, 1.0, t));
}

#include "Shadows.glsl"
#include "PointLights.glsl"

void main()
{
    vec4 tex = texture(_MainTex, fragTexCoord);
    vec4 base = tex * _MainTextureTint * fragColor;
    vec3 albedo = toLinear(base.rgb);

    vec3 n = normalize(fragNormal);
    vec3 l = normalize(ewLightDirection);
    vec3 v = normalize(ewCameraPosition - fragPosition);
    float ndl = max(dot(n, l), 0.0);
    float shadow = shadowLight(n, l);

    vec3 diffuse = albedo * (1.0 - _Metallic * 0.8);
    vec3 h = normalize(l + v);
    float gloss = clamp(_Glossiness, 0.0, 1.0);
    float power = exp2(10.0 * gloss + 1.0);
    float shine = pow(max(dot(n, h), 0.0), power) * (power + 8.0) / 25.0 * gloss * 0.25;
    vec3 shineColor = mix(vec3(0.04), albedo, _Metallic);

    float hemi = 0.55 + 0.45 * (n.y * 0.5 + 0.5);
    vec3 color = ewAmbientColor * albedo * hemi
               + ewLightColor * ndl * shadow * (diffuse + shineColor * shine)
               + toLinear(_EmissionColor.rgb) * 2.0
               + albedo * _SelfLight;

    color += pointLights(n, v, diffuse, shineColor, power, gloss);

    // The whole blade cools as it straightens, but a section still bent keeps glowing, so the player sees
    // where to strike next; a straight section goes dark. HammerItem.SectionGlow is the same formula.
    // Any bend the hammer can still take out shows at least orange-red, however small: a dull glow would
    // leave the player looking at a blade that seems done.
    float bent = smoothstep(0.0, 0.004, fragBend);
    float glow = clamp(0.3 * clamp(_Heat, 0.0, 1.0) + bent * (0.35 + 3.0 * fragBend), 0.0, 1.0) * step(0.001, _Heat);
    if (glow > 0.0)
    {
        // Hot metal drowns its own reflections in light of its own.
        color = color * (1.0 - 0.85 * smoothstep(0.0, 0.5, glow))
              + toLinear(heatColor(glow)) * (0.25 + 2.2 * glow) * smoothstep(0.0, 0.15, glow);
    }

    // Soft shoulder so bright light rolls off instead of clipping, then back to sRGB.
    color = 1.0 - exp(-color * 1.6);
    color = toDisplay(color);
    finalColor = vec4(color, ewOpaque > 0.5 ? 1.0 : base.a);
}
