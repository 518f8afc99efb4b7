// A small gradient environment for metal to mirror: a bright cool sky above, a grey horizon with a glint
// band just over it (the windows' light), a dark floor below. Linear colours, about as bright as the room.
vec3 environment(vec3 r)
{
    float y = r.y;
    vec3 sky = vec3(0.70, 0.78, 0.92);
    vec3 horizon = vec3(0.34, 0.33, 0.33);
    vec3 ground = vec3(0.03, 0.03, 0.035);
    vec3 c = y > 0.0 ? mix(horizon, sky, smoothstep(0.0, 0.7, y)) : mix(horizon, ground, smoothstep(0.0, 0.35, -y));
    return c + vec3(0.55) * exp(-pow((y - 0.12) * 9.0, 2.0));
}

// What a surface mirrors of the environment: metal only, more the glossier it is and at grazing angles.
vec3 envReflection(vec3 n, vec3 v, vec3 specColor, float metal, float gloss)
{
    vec3 r = reflect(-v, n);
    float f = pow(1.0 - max(dot(n, v), 0.0), 5.0);
    float m = clamp(metal, 0.0, 1.0);
    // Even a dark-painted iron mirrors a share of the light: its reflectance never falls under half steel's.
    vec3 base = max(specColor, vec3(0.28 * m));
    vec3 fresnel = base + (vec3(1.0) - base) * f;
    return environment(r) * fresnel * m * (0.35 + 0.65 * clamp(gloss, 0.0, 1.0)) * 1.4;
}
