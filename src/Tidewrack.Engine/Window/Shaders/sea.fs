in vec3 fragPosition;

uniform vec4 waves[8];
uniform int waveCount;
uniform float time;
uniform float maxHeight;     // sum of the wave amplitudes
uniform vec3 deepColor;
uniform vec3 scatterColor;
uniform vec3 foamColor;
uniform float foam;
uniform float ripples;
uniform vec3 lightColor;     // linear

out vec4 finalColor;

const float MEAN_LIFT = 0.465759;

// Adds one wave's height and slope; waves shorter than the pixel footprint fade out instead of flickering.
void addWave(vec2 dir, float amplitude, float wavelength, float distance, inout float h, inout vec2 slope)
{
    float fade = 1.0 - smoothstep(wavelength * 14.0, wavelength * 60.0, distance);
    if (fade <= 0.0) return;
    float k = 6.2831853 / wavelength;
    float theta = k * dot(dir, fragPosition.xz) - sqrt(9.81 * k) * time;
    float e = exp(sin(theta) - 1.0);
    h += amplitude * (e - MEAN_LIFT) * fade;
    slope += dir * (amplitude * e * cos(theta) * k * fade);
}

void main()
{
    vec3 toCamera = cameraPos - fragPosition;
    float distance = length(toCamera);
    vec3 v = toCamera / distance;

    float h = 0.0;
    vec2 slope = vec2(0.0);
    for (int i = 0; i < waveCount; i++) addWave(waves[i].xy, waves[i].z, waves[i].w, distance, h, slope);
    float swell = h;
    // Small ripples on top: normal only.
    addWave(normalize(vec2(0.83, 0.55)), 0.012 * ripples, 1.13, distance, h, slope);
    addWave(normalize(vec2(-0.35, 0.94)), 0.009 * ripples, 0.71, distance, h, slope);
    addWave(normalize(vec2(0.97, -0.26)), 0.006 * ripples, 0.47, distance, h, slope);
    addWave(normalize(vec2(-0.8, -0.6)), 0.004 * ripples, 0.31, distance, h, slope);
    addWave(normalize(vec2(0.2, -0.98)), 0.003 * ripples, 0.23, distance, h, slope);

    vec3 n = normalize(vec3(-slope.x, 1.0, -slope.y));
    // Far away the surface looks smoother: lean the normal up with distance.
    n = normalize(mix(n, vec3(0.0, 1.0, 0.0), smoothstep(200.0, 1500.0, distance) * 0.7));

    float ndv = max(dot(n, v), 0.0);
    float fresnel = 0.02 + 0.98 * pow(1.0 - ndv, 5.0);
    vec3 r = reflect(-v, n);
    r.y = abs(r.y);
    // The sun's glow is taken wider than in the sky: waves have only so much slope, and a narrow glow would
    // end in a hard line where no wave can tilt far enough to show it.
    float rs = max(dot(r, sunDir), 0.0);
    vec3 reflection = toLinear(skyGradient(r) + sunColor * (pow(rs, 5.0) * 0.12 + pow(rs, 14.0) * 0.1));

    // Water colour: deep blue looking down, scattered green-blue through the crests facing the sun.
    float crest = clamp((swell / max(maxHeight, 0.001)) * 0.5 + 0.5, 0.0, 1.0);
    float backLight = pow(max(dot(-v, sunDir) * 0.5 + 0.5, 0.0), 2.0);
    vec3 water = toLinear(deepColor) + toLinear(scatterColor) * (crest * crest * (0.35 + 0.65 * backLight)) * lightColor;
    water *= 0.6 + 0.4 * max(dot(n, sunDir), 0.0);

    vec3 colour = mix(water, reflection, fresnel);

    // The sun's glitter: sharp sparkles and a soft sheen.
    colour += lightColor * (pow(rs, 6000.0) * 7.0 + pow(rs, 40.0) * 0.22);

    // Foam on the highest crests, thinning out with distance.
    float foamMask = smoothstep(0.72, 0.98, crest) * foam * (1.0 - smoothstep(30.0, 200.0, distance));
    colour = mix(colour, toLinear(foamColor) * (0.55 + 0.45 * lightColor), foamMask * 0.55);

    colour = mix(colour, toLinear(fogColor), fogAmount(distance));
    finalColor = vec4(toSrgb(colour), 1.0);
}
