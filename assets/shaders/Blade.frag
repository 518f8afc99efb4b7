#version 330
// Forged blade: the standard lit metal, glowing with heat. _Heat 1 is white-hot, falling through yellow,
// orange and dull red to cold metal at 0, but only where a section is still bent: a straight section is cold.
in vec3 fragPosition;
in vec3 fragNormal;
in vec2 fragTexCoord;
in vec4 fragColor;
in vec4 fragLightPosition;
in float fragAlong;

// Material properties (set by name on the material; the initialisers are the defaults).
uniform sampler2D _MainTex; // default: white
uniform vec4 _MainTextureTint = vec4(1.0, 1.0, 1.0, 1.0);
uniform vec4 _EmissionColor = vec4(0.0, 0.0, 0.0, 1.0);
uniform float _Glossiness = 0.55;
uniform float _Metallic = 0.6;
uniform float _Heat = 0.0;
uniform sampler2D _HeightMapZ; // default: grey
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
#include "Environment.glsl"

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
    color += envReflection(n, v, shineColor, _Metallic, gloss);

    // A section glows while it still needs hammering, and only then: the glow reads the fragment's own
    // section (its row of the map, unblended with its neighbours), so a straightened section goes dark on
    // the strike that straightens it. HammerItem.Glow is the same formula on the CPU. A bent section shows
    // at least orange-red, brighter with the blade's heat (the unevenness left) and with its own bend.
    // A test compares the lines between the markers with HammerItem.GlowShaderLines.
    // SectionGlow begin
    int rows = textureSize(_HeightMapZ, 0).y;
    int row = clamp(int(floor(fragAlong * float(rows))), 0, rows - 1);
    float off = abs(texelFetch(_HeightMapZ, ivec2(0, row), 0).r - 0.5);
    float glow = off > 0.01 && _Heat >= 0.001 ? min(0.35 + 0.2 * clamp(_Heat, 0.0, 1.0) + 2.0 * off, 1.0) : 0.0;
    // SectionGlow end
    if (glow > 0.0)
    {
        // Hot metal drowns its own reflections in light of its own.
        color = color * (1.0 - 0.85 * smoothstep(0.0, 0.5, glow))
              + toLinear(heatColor(glow)) * (0.25 + 2.2 * glow) * smoothstep(0.0, 0.15, glow);
    }
    else if (_Heat >= 0.001)
    {
        // On the anvil a straightened section has cooled: a shade darker than the metal at rest, so the
        // sections still glowing stand out from it whatever the metal's colour.
        color *= 0.45;
    }

    // Soft shoulder so bright light rolls off instead of clipping, then back to sRGB.
    color = 1.0 - exp(-color * 1.6);
    color = toDisplay(color);
    finalColor = vec4(color, ewOpaque > 0.5 ? 1.0 : base.a);
}
