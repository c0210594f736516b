in vec3 fragPosition;

uniform sampler2D texture0;  // the swell tile: slope x, slope z, height
uniform sampler2D texture1;  // ripples: slope x and z around 0.5
uniform float tileSize;
uniform float rippleTile;
uniform vec4 rippleFlow;     // two drifting offsets for the two ripple layers
uniform float ripples;       // ripple slope at full strength
uniform float maxHeight;     // sum of the wave amplitudes
uniform vec3 deepColor;
uniform vec3 scatterColor;
uniform vec3 foamColor;
uniform float foam;
uniform vec3 lightColor;     // linear

out vec4 finalColor;

void main()
{
    vec3 toCamera = cameraPos - fragPosition;
    float distance = length(toCamera);
    vec3 v = toCamera / distance;

    // The textures' mipmaps smooth the waves out with distance, so the far sea does not flicker.
    vec4 swell = texture(texture0, fragPosition.xz / tileSize);
    vec2 slope = swell.xy;
    vec2 p = fragPosition.xz / rippleTile;
    vec2 r1 = texture(texture1, p + rippleFlow.xy).rg * 2.0 - 1.0;
    vec2 r2 = texture(texture1, mat2(0.8, -0.6, 0.6, 0.8) * p * 1.63 + rippleFlow.zw).rg * 2.0 - 1.0;
    slope += (r1 + r2 * 0.7) * ripples * (1.0 - smoothstep(20.0, 260.0, distance));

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
    float crest = clamp((swell.z / max(maxHeight, 0.001)) * 0.5 + 0.5, 0.0, 1.0);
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
