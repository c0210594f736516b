#version 330
// An icon's light: one key light, a sky-to-ground fill and a rim at the edges, in the picture's own frame,
// so every icon is lit alike whatever the scene's sun does.
in vec4 fragColor;
in vec3 fragNormal;

uniform vec4 colDiffuse;
uniform vec3 lightFrom;

out vec4 finalColor;

void main()
{
    vec3 n = normalize(fragNormal);
    float key = max(dot(n, normalize(lightFrom)), 0.0);
    float fill = 0.42 + 0.16 * (n.y * 0.5 + 0.5);
    float rim = pow(1.0 - abs(n.z), 3.0) * 0.12;
    vec3 base = (fragColor * colDiffuse).rgb;
    finalColor = vec4(min(base * (fill + 0.62 * key) + rim, vec3(1.0)), 1.0);
}
