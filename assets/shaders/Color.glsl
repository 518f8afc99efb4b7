// Gamma 2.2 both ways without pow, which a software rasteriser pays for dearly on every pixel: fits within
// a tenth of an 8-bit level (to linear, also well past 1) and within one level (back to the display, 0 to 1)
// of c^2.2 and c^(1/2.2).
vec3 toLinear(vec3 c)
{
    c = max(c, vec3(0.0));
    vec3 s = sqrt(c);
    return c * c * (1.0075636 * sqrt(s) + 0.0980883 - 0.1057547 * s);
}

vec3 toDisplay(vec3 c)
{
    vec3 s = sqrt(max(c, vec3(0.0)));
    return 0.9802583 * s + 0.0831246 * sqrt(s) - 0.0650050 * c;
}
