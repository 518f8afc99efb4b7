#version 330
// Lit, tinted surface: one directional light with a filtered shadow map, hemispheric ambient light,
// a soft highlight and emission. Colours arrive in sRGB, lighting happens in linear space.
in vec3 fragPosition;
in vec3 fragNormal;
in vec2 fragTexCoord;
in vec4 fragColor;
in vec4 fragLightPosition;

// Material properties (set by name on the material; the initialisers are the defaults).
uniform sampler2D _MainTex; // default: white
uniform vec4 _MainTextureTint = vec4(1.0, 1.0, 1.0, 1.0);
uniform vec4 _EmissionColor = vec4(0.0, 0.0, 0.0, 1.0);
uniform float _Glossiness = 0.3;
uniform float _Metallic = 0.0;
uniform float _SelfLight = 0.0; // the surface's own colour added as if lit head-on (display swords)

// Scene state set by the renderer.
uniform vec3 ewLightDirection;   // towards the light
uniform vec3 ewLightColor;       // linear, intensity included
uniform vec3 ewAmbientColor;     // linear
uniform vec3 ewCameraPosition;
uniform float ewOpaque;

out vec4 finalColor;

#include "Color.glsl"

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
    float spec = pow(max(dot(n, h), 0.0), power) * (power + 8.0) / 25.0 * gloss * 0.25;
    vec3 specColor = mix(vec3(0.04), albedo, _Metallic);

    float hemi = 0.55 + 0.45 * (n.y * 0.5 + 0.5);
    vec3 color = ewAmbientColor * albedo * hemi
               + ewLightColor * ndl * shadow * (diffuse + specColor * spec)
               + toLinear(_EmissionColor.rgb) * 2.0
               + albedo * _SelfLight;

    color += pointLights(n, v, diffuse, specColor, power, gloss);
    color += envReflection(n, v, specColor, _Metallic, gloss);

    // Soft shoulder so bright light rolls off instead of clipping, then back to sRGB.
    color = 1.0 - exp(-color * 1.6);
    color = toDisplay(color);
    finalColor = vec4(color, ewOpaque > 0.5 ? 1.0 : base.a);
}
