#version 330
// Draws one tile of the sea's swell: slope along X and Z, and height, for every texel.
uniform vec4 waves[8];      // direction x, direction z, amplitude, wavelength (all fitted to the tile)
uniform int waveCount;
uniform float time;
uniform float tileSize;
uniform float resolution;
out vec4 finalColor;

const float MEAN_LIFT = 0.465759;

void main()
{
    vec2 p = gl_FragCoord.xy / resolution * tileSize;
    float h = 0.0;
    vec2 slope = vec2(0.0);
    for (int i = 0; i < waveCount; i++)
    {
        vec4 w = waves[i];
        float k = 6.2831853 / w.w;
        float theta = k * dot(w.xy, p) - sqrt(9.81 * k) * time;
        float e = exp(sin(theta) - 1.0);
        h += w.z * (e - MEAN_LIFT);
        slope += w.xy * (w.z * e * cos(theta) * k);
    }

    finalColor = vec4(slope, h, 1.0);
}
