#version 330
// Draws one level of the tile of the sea's swell: slope along X and Z, and height, for every texel. The top level
// takes the waves as they are; a lower level takes each wave as its texel's average of the top level's texels, which
// keeps, of every harmonic of the crest shape, the share the box average leaves (filters, made for the level).
uniform vec4 waves[8];      // direction x, direction z, amplitude, wavelength (all fitted to the tile)
uniform vec4 filters[8];    // of each wave, the share left of its first four harmonics at this level
uniform int waveCount;
uniform int exact;
uniform float time;
uniform float tileSize;
uniform float resolution;
out vec4 finalColor;

const float MEAN_LIFT = 0.465759;

// exp(sin t - 1) - MEAN_LIFT = sum of 2 I_m(1) / e times sin t, -cos 2t, -sin 3t, cos 4t, ... (modified Bessel I_m).
const vec4 HARMONIC = vec4(0.4158230, 0.0998780, 0.0163106, 0.0020139);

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
        float height;
        float rise;
        if (exact == 1)
        {
            float e = exp(sin(theta) - 1.0);
            height = e - MEAN_LIFT;
            rise = e * cos(theta);
        }
        else
        {
            float s1 = sin(theta);
            float c1 = cos(theta);
            float s2 = 2.0 * s1 * c1;
            float c2 = 1.0 - 2.0 * s1 * s1;
            float s3 = s1 * (3.0 - 4.0 * s1 * s1);
            float c3 = c1 * (4.0 * c1 * c1 - 3.0);
            float s4 = 2.0 * s2 * c2;
            float c4 = 1.0 - 2.0 * s2 * s2;
            vec4 a = HARMONIC * filters[i];
            height = a.x * s1 - a.y * c2 - a.z * s3 + a.w * c4;
            rise = a.x * c1 + 2.0 * a.y * s2 - 3.0 * a.z * c3 - 4.0 * a.w * s4;
        }

        h += w.z * height;
        slope += w.xy * (w.z * rise * k);
    }

    finalColor = vec4(slope, h, 1.0);
}
