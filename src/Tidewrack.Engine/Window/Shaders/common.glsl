// Shared by the lit, sea and sky shaders. Colours arrive as sRGB; light is added in linear space
// (gamma 2 stands in for the sRGB curve: close to it, and far cheaper than a power per channel).
uniform vec3 skyZenith;
uniform vec3 skyHorizon;
uniform vec3 skyBelow;
uniform vec3 sunColor;
uniform vec3 sunDir;        // unit, toward the sun
uniform float sunCos;       // cosine of the sun disc's angular radius
uniform vec3 fogColor;
uniform float fogDensity;   // 0: no fog
uniform vec3 cameraPos;

vec3 toLinear(vec3 c) { return c * c; }
// Bright light rolls off softly instead of clipping, which would draw hard edges around highlights.
vec3 shoulder(vec3 c)
{
    vec3 over = max(c - 0.8, vec3(0.0));
    return min(c, vec3(0.8)) + 0.2 * (1.0 - exp(-over / 0.2));
}

vec3 toSrgb(vec3 c) { return sqrt(shoulder(max(c, vec3(0.0)))); }

// The sky's gradient toward a unit direction (sRGB), without the sun.
vec3 skyGradient(vec3 d)
{
    if (d.y < 0.0) return mix(skyHorizon, skyBelow, min(1.0, -d.y * 4.0));
    return mix(skyHorizon, skyZenith, pow(clamp(d.y, 0.0, 1.0), 0.5));
}

// The sky with the glow around the sun (sRGB).
vec3 skyColour(vec3 d)
{
    float s = max(dot(d, sunDir), 0.0);
    return skyGradient(d) + sunColor * (pow(s, 6.0) * 0.10 + pow(s, 48.0) * 0.22);
}

float fogAmount(float distance)
{
    float x = fogDensity * distance;
    return 1.0 - exp(-x * x);
}
