in vec2 ndc;
uniform mat4 invViewProj;
uniform float time;
uniform float cloudCover;
uniform vec3 cloudColor;
out vec4 finalColor;

float hash(vec2 p)
{
    p = fract(p * vec2(123.34, 456.21));
    p += dot(p, p + 45.32);
    return fract(p.x * p.y);
}

float noise(vec2 p)
{
    vec2 i = floor(p);
    vec2 f = fract(p);
    f = f * f * (3.0 - 2.0 * f);
    return mix(mix(hash(i), hash(i + vec2(1.0, 0.0)), f.x), mix(hash(i + vec2(0.0, 1.0)), hash(i + vec2(1.0, 1.0)), f.x), f.y);
}

float clouds(vec2 p)
{
    float v = 0.0;
    float a = 0.55;
    for (int i = 0; i < 4; i++)
    {
        v += noise(p) * a;
        p = mat2(1.6, 1.2, -1.2, 1.6) * p;
        a *= 0.48;
    }

    return v;
}

void main()
{
    vec4 far = invViewProj * vec4(ndc, 1.0, 1.0);
    vec3 d = normalize(far.xyz / far.w - cameraPos);
    vec3 c = skyColour(d);

    // Clouds on a high layer, drifting with the wind, thinning out toward the horizon.
    if (d.y > 0.02 && cloudCover > 0.0)
    {
        vec2 layer = d.xz / (d.y + 0.08) * 0.55 + vec2(time * 0.004, time * 0.0015);
        float density = smoothstep(1.0 - cloudCover - 0.05, 1.0 - cloudCover + 0.25, clouds(layer));
        density *= smoothstep(0.02, 0.14, d.y);
        float sunSide = pow(max(dot(d, sunDir), 0.0), 4.0);
        vec3 lit = cloudColor * (0.82 + 0.18 * d.y) + sunColor * sunSide * 0.25;
        vec3 shade = mix(skyHorizon, cloudColor, 0.55) * 0.86;
        vec3 cloud = mix(shade, lit, smoothstep(0.0, 0.8, density));
        c = mix(c, cloud, density * 0.9);
    }

    float s = dot(d, sunDir);
    float disc = smoothstep(sunCos - 0.00035, sunCos + 0.00005, s);
    c = mix(c, vec3(1.0, 0.98, 0.92) + sunColor * 0.4, disc);
    // Keep the band at the horizon the colour of the fog, so the far sea melts into the sky.
    float band = fogDensity > 0.0 ? 1.0 - smoothstep(0.0, 0.06, abs(d.y)) : 0.0;
    c = mix(c, fogColor, band * (1.0 - disc));
    finalColor = vec4(shoulder(c), 1.0);
}
