in vec2 ndc;
uniform mat4 invViewProj;
out vec4 finalColor;

void main()
{
    vec4 far = invViewProj * vec4(ndc, 1.0, 1.0);
    vec3 d = normalize(far.xyz / far.w - cameraPos);
    vec3 c = skyColour(d);
    float s = dot(d, sunDir);
    float disc = smoothstep(sunCos - 0.00035, sunCos + 0.00005, s);
    c = mix(c, vec3(1.0, 0.98, 0.92) + sunColor * 0.4, disc);
    // Keep the band at the horizon the colour of the fog, so the far sea melts into the sky.
    float band = fogDensity > 0.0 ? 1.0 - smoothstep(0.0, 0.06, abs(d.y)) : 0.0;
    c = mix(c, fogColor, band * (1.0 - disc));
    finalColor = vec4(shoulder(c), 1.0);
}
