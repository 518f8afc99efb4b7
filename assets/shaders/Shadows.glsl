// The main light's shadow, shared by the lit shaders. EW_SHADOWS is set per program: a surface that takes
// no shadow (or a frame without a map) draws with a program that has no shadow code at all, since a
// software rasteriser runs both sides of a branch.
uniform sampler2DShadow ewShadowMap; // compared on sampling, filtered over four texels
uniform vec4 ewShadowParams;     // texel size, strength, on (1) or off (0), depth bias
uniform float ewShadowSpread;     // filter tap spacing in texels

float shadowLight(vec3 n, vec3 l)
{
#if EW_SHADOWS
    vec3 p = fragLightPosition.xyz / fragLightPosition.w * 0.5 + 0.5;
    float bias = ewShadowParams.w * (1.0 + 2.0 * (1.0 - clamp(dot(n, l), 0.0, 1.0)));
    float depth = p.z - bias;
    // Four comparison taps, each blended over four texels: sixteen texels in all, without branches.
    vec2 o = vec2(ewShadowParams.x * ewShadowSpread);
    float lit = 0.25 * (texture(ewShadowMap, vec3(p.xy - o, depth))
                      + texture(ewShadowMap, vec3(p.xy + vec2(o.x, -o.y), depth))
                      + texture(ewShadowMap, vec3(p.xy + vec2(-o.x, o.y), depth))
                      + texture(ewShadowMap, vec3(p.xy + o, depth)));
    // Fade out towards the edge of the shadowed region instead of ending in a hard line; nothing is
    // shadowed outside the map or beyond its far plane.
    vec2 edge = min(p.xy, 1.0 - p.xy);
    float inside = clamp(min(edge.x, edge.y) * 20.0, 0.0, 1.0) * (p.z < 1.0 ? 1.0 : 0.0);
    return mix(1.0, lit, ewShadowParams.y * inside);
#else
    return 1.0;
#endif
}
