// Point lights: no shadows, a smooth fall-off that reaches zero at the range. EW_POINT_LIGHTS is set per
// program to the lights the frame has, so the loop unrolls to exactly that many (the slots beyond the
// frame's lights are sent black, so a program with more of them draws the same).
uniform vec4 ewPointLightPosition[EW_MAX_POINT_LIGHTS]; // xyz position, w range
uniform vec3 ewPointLightColor[EW_MAX_POINT_LIGHTS];    // linear, intensity included

vec3 pointLights(vec3 n, vec3 v, vec3 diffuse, vec3 specColor, float power, float gloss)
{
    vec3 sum = vec3(0.0);
    for (int i = 0; i < EW_POINT_LIGHTS; i++)
    {
        vec3 d = ewPointLightPosition[i].xyz - fragPosition;
        float dist = length(d);
        float fall = clamp(1.0 - dist / max(ewPointLightPosition[i].w, 1e-3), 0.0, 1.0);
        fall *= fall;
        vec3 pl = d / max(dist, 1e-4);
        float pspec = pow(max(dot(n, normalize(pl + v)), 0.0), power) * (power + 8.0) / 25.0 * gloss * 0.25;
        sum += ewPointLightColor[i] * fall * max(dot(n, pl), 0.0) * (diffuse + specColor * pspec);
    }
    return sum;
}
