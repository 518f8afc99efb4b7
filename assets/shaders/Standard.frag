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
uniform int ewPointLightCount;
uniform vec4 ewPointLightPosition[6]; // xyz position, w range
uniform vec3 ewPointLightColor[6];    // linear, intensity included
uniform sampler2DShadow ewShadowMap; // compared on sampling, filtered over four texels
uniform vec4 ewShadowParams;     // texel size, strength, on (1) or off (0), depth bias
uniform float ewShadowSpread;     // filter tap spacing in texels
uniform float ewReceiveShadows;
uniform float ewOpaque;

out vec4 finalColor;

vec3 toLinear(vec3 c) { return pow(max(c, vec3(0.0)), vec3(2.2)); }

// Shadow test of one point, blended between the four nearest texels.
float shadowTap(vec2 uv, float depth, float texel)
{
    return texture(ewShadowMap, vec3(uv, depth));
}

float shadowLight(vec3 n, vec3 l)
{
    if (ewShadowParams.z < 0.5 || ewReceiveShadows < 0.5) return 1.0;
    vec3 p = fragLightPosition.xyz / fragLightPosition.w * 0.5 + 0.5;
    if (p.x <= 0.0 || p.x >= 1.0 || p.y <= 0.0 || p.y >= 1.0 || p.z >= 1.0) return 1.0;
    float texel = ewShadowParams.x;
    float bias = ewShadowParams.w * (1.0 + 2.0 * (1.0 - clamp(dot(n, l), 0.0, 1.0)));
    float depth = p.z - bias;
    vec2 step = vec2(texel * ewShadowSpread);
    // The four corner taps first: where they agree the point is fully lit or fully shadowed.
    float corners = shadowTap(p.xy + vec2(-step.x, -step.y), depth, texel)
                  + shadowTap(p.xy + vec2(step.x, -step.y), depth, texel)
                  + shadowTap(p.xy + vec2(-step.x, step.y), depth, texel)
                  + shadowTap(p.xy + vec2(step.x, step.y), depth, texel);
    float lit;
    if (corners < 0.001 || corners > 3.999) lit = corners * 0.25;
    else
    {
        lit = corners
            + shadowTap(p.xy, depth, texel)
            + shadowTap(p.xy + vec2(step.x, 0.0), depth, texel)
            + shadowTap(p.xy - vec2(step.x, 0.0), depth, texel)
            + shadowTap(p.xy + vec2(0.0, step.y), depth, texel)
            + shadowTap(p.xy - vec2(0.0, step.y), depth, texel);
        lit /= 9.0;
    }
    // Fade out towards the edge of the shadowed region instead of ending in a hard line.
    vec2 edge = min(p.xy, 1.0 - p.xy);
    lit = mix(1.0, lit, clamp(min(edge.x, edge.y) * 20.0, 0.0, 1.0));
    return mix(1.0, lit, ewShadowParams.y);
}

void main()
{
    vec4 tex = texture(_MainTex, fragTexCoord);
    vec4 base = tex * _MainTextureTint * fragColor;
    vec3 albedo = toLinear(base.rgb);

    vec3 n = normalize(fragNormal);
    vec3 l = normalize(ewLightDirection);
    vec3 v = normalize(ewCameraPosition - fragPosition);
    float ndl = max(dot(n, l), 0.0);
    float shadow = ndl > 0.0 ? shadowLight(n, l) : 1.0;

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

    // Point lights: no shadows, a smooth fall-off that reaches zero at the range.
    for (int i = 0; i < ewPointLightCount; i++)
    {
        vec3 d = ewPointLightPosition[i].xyz - fragPosition;
        float dist = length(d);
        float range = max(ewPointLightPosition[i].w, 1e-3);
        float fall = clamp(1.0 - dist / range, 0.0, 1.0);
        fall *= fall;
        vec3 pl = d / max(dist, 1e-4);
        float pndl = max(dot(n, pl), 0.0);
        float pspec = pow(max(dot(n, normalize(pl + v)), 0.0), power) * (power + 8.0) / 25.0 * gloss * 0.25;
        color += ewPointLightColor[i] * fall * pndl * (diffuse + specColor * pspec);
    }

    // Soft shoulder so bright light rolls off instead of clipping, then back to sRGB.
    color = 1.0 - exp(-color * 1.6);
    color = pow(color, vec3(1.0 / 2.2));
    finalColor = vec4(color, ewOpaque > 0.5 ? 1.0 : base.a);
}
