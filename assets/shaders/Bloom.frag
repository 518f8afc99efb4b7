#version 330
// The glow's three steps, one program each (EW_BLOOM_STAGE; a software rasteriser would run every side of
// a branch): keep the bright parts of the view at a quarter of its size, blurring them along one axis;
// blur along the other; and copy the view with the glow added. With EW_BLOOM_SAMPLES the view is read as
// the multisampled texture it was drawn into (EW_BLOOM_SAMPLES samples a pixel), which the copy resolves.
in vec2 fragTexCoord;
in vec4 fragColor;

uniform sampler2D texture0;     // the view, or for a multisampled view the blurred glow in the last step
uniform sampler2D ewBloomGlow;  // the blurred glow, read by the last step of a view of one sample a pixel
#ifdef EW_BLOOM_SAMPLES
uniform sampler2DMS ewBloomSamples;
#endif
uniform vec2 ewBloomTexel;      // one texel of the source
uniform vec2 ewBloomStep;       // the blur's axis and spread, in texture units
uniform float ewBloomThreshold;
uniform float ewBloomIntensity;

out vec4 finalColor;

vec3 bright(vec3 c)
{
    // A soft knee: colours fade in over the last fifth below the threshold instead of popping.
    float peak = max(c.r, max(c.g, c.b));
    float knee = 0.2;
    float soft = clamp(peak - ewBloomThreshold + knee, 0.0, 2.0 * knee);
    soft = soft * soft / (4.0 * knee + 1e-4);
    float w = max(soft, peak - ewBloomThreshold) / max(peak, 1e-4);
    // The glow keeps the hue of what glows, a little deepened, so fire stays orange round its white core.
    vec3 hue = c / max(peak, 1e-4);
    return c * w * hue;
}

// The bright part of the four-by-four source texels around a point, in four bilinear taps.
vec3 brightAt(vec2 uv)
{
    vec2 o = ewBloomTexel;
    vec3 c = texture(texture0, uv + vec2(-o.x, -o.y)).rgb
           + texture(texture0, uv + vec2(o.x, -o.y)).rgb
           + texture(texture0, uv + vec2(-o.x, o.y)).rgb
           + texture(texture0, uv + vec2(o.x, o.y)).rgb;
    return bright(min(c * 0.25, 1.0));
}

#ifdef EW_BLOOM_SAMPLES
// The view's pixel at uv as the resolve would give it: the mean of its samples.
vec3 resolved(vec2 uv)
{
    ivec2 p = ivec2(uv / ewBloomTexel);
    vec3 c = vec3(0.0);
    for (int i = 0; i < EW_BLOOM_SAMPLES; i++) c += texelFetch(ewBloomSamples, p, i).rgb;
    return c / float(EW_BLOOM_SAMPLES);
}

// The bright part of the four-by-four view pixels around a point, from four of them, one in each row and
// each column, each read at another of its samples: as many reads as the bilinear taps of a resolved view.
vec3 brightOfSamples(vec2 uv)
{
    ivec2 last = textureSize(ewBloomSamples) - 1;
    ivec2 p0 = ivec2(floor(uv / ewBloomTexel - 1.5));
    vec3 c = texelFetch(ewBloomSamples, clamp(p0 + ivec2(0, 1), ivec2(0), last), 0).rgb
           + texelFetch(ewBloomSamples, clamp(p0 + ivec2(1, 3), ivec2(0), last), 1 % EW_BLOOM_SAMPLES).rgb
           + texelFetch(ewBloomSamples, clamp(p0 + ivec2(2, 0), ivec2(0), last), 2 % EW_BLOOM_SAMPLES).rgb
           + texelFetch(ewBloomSamples, clamp(p0 + ivec2(3, 2), ivec2(0), last), 3 % EW_BLOOM_SAMPLES).rgb;
    return bright(min(c * 0.25, 1.0));
}
#endif

#if EW_BLOOM_SMOOTH
float luma(vec3 c) { return dot(c, vec3(0.299, 0.587, 0.114)); }

// Edge smoothing of a picture drawn with one sample a pixel: where the four diagonal neighbours show an
// edge, the pixel is blended along it; flat and gently shaded parts are left exactly as they are.
vec3 smoothed(vec2 uv)
{
    vec2 t = ewBloomTexel;
    vec3 m = texture(texture0, uv).rgb;
    float nw = luma(texture(texture0, uv + vec2(-t.x, -t.y)).rgb), ne = luma(texture(texture0, uv + vec2(t.x, -t.y)).rgb);
    float sw = luma(texture(texture0, uv + vec2(-t.x, t.y)).rgb), se = luma(texture(texture0, uv + vec2(t.x, t.y)).rgb);
    float lm = luma(m);
    float lo = min(lm, min(min(nw, ne), min(sw, se))), hi = max(lm, max(max(nw, ne), max(sw, se)));
    vec2 dir = vec2(-((nw + ne) - (sw + se)), (nw + sw) - (ne + se));
    float reduce = max((nw + ne + sw + se) * 0.03125, 1.0 / 128.0);
    dir = clamp(dir / (min(abs(dir.x), abs(dir.y)) + reduce), -8.0, 8.0) * t;
    vec3 a = 0.5 * (texture(texture0, uv - dir / 6.0).rgb + texture(texture0, uv + dir / 6.0).rgb);
    vec3 b = a * 0.5 + 0.25 * (texture(texture0, uv - dir * 0.5).rgb + texture(texture0, uv + dir * 0.5).rgb);
    float lb = luma(b);
    vec3 s = (lb < lo || lb > hi) ? a : b;
    // Low contrast is no edge: texture and shading keep their pixels.
    return (hi - lo) < max(0.05, hi * 0.125) ? m : s;
}
#endif

void main()
{
    // Nine-tap Gaussian in five bilinear taps.
    vec2 d = ewBloomStep;
#if EW_BLOOM_STAGE == 0
#ifdef EW_BLOOM_SAMPLES
#define BRIGHT brightOfSamples
#else
#define BRIGHT brightAt
#endif
    vec3 c = BRIGHT(fragTexCoord) * 0.2270270;
    c += (BRIGHT(fragTexCoord + d * 1.3846154) + BRIGHT(fragTexCoord - d * 1.3846154)) * 0.3162162;
    c += (BRIGHT(fragTexCoord + d * 3.2307692) + BRIGHT(fragTexCoord - d * 3.2307692)) * 0.0702703;
    finalColor = vec4(min(c, 1.0), 1.0);
#elif EW_BLOOM_STAGE == 1
    vec3 c = texture(texture0, fragTexCoord).rgb * 0.2270270;
    c += (texture(texture0, fragTexCoord + d * 1.3846154).rgb + texture(texture0, fragTexCoord - d * 1.3846154).rgb) * 0.3162162;
    c += (texture(texture0, fragTexCoord + d * 3.2307692).rgb + texture(texture0, fragTexCoord - d * 3.2307692).rgb) * 0.0702703;
    finalColor = vec4(c, 1.0);
#else
    // The view as drawn, its edges smoothed when it was drawn with one sample a pixel (EW_BLOOM_SMOOTH),
    // then the glow screen-blended over it (EW_BLOOM_STAGE 2; 3 copies the view alone).
#if defined(EW_BLOOM_SAMPLES)
    vec3 c = resolved(fragTexCoord);
    vec3 g = min(texture(texture0, fragTexCoord).rgb * ewBloomIntensity, 1.0);
    c += g * (1.0 - c);
#else
#if EW_BLOOM_SMOOTH
    vec3 c = smoothed(fragTexCoord);
#else
    vec3 c = texture(texture0, fragTexCoord).rgb;
#endif
#if EW_BLOOM_STAGE == 2
    vec3 g = min(texture(ewBloomGlow, fragTexCoord).rgb * ewBloomIntensity, 1.0);
    c += g * (1.0 - c);
#endif
#endif
    finalColor = vec4(c, 1.0);
#endif
}
