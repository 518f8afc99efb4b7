#version 330
// The glow's three steps, one program each (EW_BLOOM_STAGE; a software rasteriser would run every side of
// a branch): keep the bright parts of the frame (shrinking it), blur them along one axis, and add them
// back over the frame.
in vec2 fragTexCoord;
in vec4 fragColor;

uniform sampler2D texture0;
uniform vec2 ewBloomTexel;      // one texel of the source
uniform vec2 ewBloomDirection;  // the blur's axis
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

void main()
{
#if EW_BLOOM_STAGE == 0
    {
        // Four bilinear taps cover the four-by-four source texels behind this one.
        vec2 o = ewBloomTexel;
        vec3 c = texture(texture0, fragTexCoord + vec2(-o.x, -o.y)).rgb
               + texture(texture0, fragTexCoord + vec2(o.x, -o.y)).rgb
               + texture(texture0, fragTexCoord + vec2(-o.x, o.y)).rgb
               + texture(texture0, fragTexCoord + vec2(o.x, o.y)).rgb;
        finalColor = vec4(bright(c * 0.25), 1.0);
    }
#elif EW_BLOOM_STAGE == 1
    {
        // Nine-tap Gaussian in five bilinear taps.
        vec2 d = ewBloomDirection * ewBloomTexel;
        vec3 c = texture(texture0, fragTexCoord).rgb * 0.2270270;
        c += (texture(texture0, fragTexCoord + d * 1.3846154).rgb + texture(texture0, fragTexCoord - d * 1.3846154).rgb) * 0.3162162;
        c += (texture(texture0, fragTexCoord + d * 3.2307692).rgb + texture(texture0, fragTexCoord - d * 3.2307692).rgb) * 0.0702703;
        finalColor = vec4(c, 1.0);
    }
#else
    finalColor = vec4(texture(texture0, fragTexCoord).rgb * ewBloomIntensity, 1.0);
#endif
}
