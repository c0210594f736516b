in vec3 fragPosition;
in vec2 fragTexCoord;
in vec4 fragColor;
in vec3 fragNormal;

uniform sampler2D texture0;
uniform vec4 colDiffuse;
uniform vec3 lightColor;     // linear, intensity included
uniform vec3 ambientSky;     // linear
uniform vec3 ambientGround;  // linear
uniform int unlit;

out vec4 finalColor;

void main()
{
    vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
    vec3 albedo = toLinear(base.rgb);
    vec3 lit;
    if (unlit == 1)
    {
        lit = albedo;
    }
    else
    {
        vec3 n = normalize(fragNormal);
        float diffuse = max(dot(n, sunDir), 0.0);
        vec3 ambient = mix(ambientGround, ambientSky, n.y * 0.5 + 0.5);
        // A touch of sheen toward the sun keeps flat low-poly faces from looking dead.
        vec3 v = normalize(cameraPos - fragPosition);
        float sheen = pow(max(dot(reflect(-sunDir, n), v), 0.0), 24.0) * 0.08;
        lit = albedo * (ambient + lightColor * diffuse) + lightColor * sheen * diffuse;
    }

    float fog = fogAmount(length(fragPosition - cameraPos));
    vec3 colour = mix(lit, toLinear(fogColor), fog);
    finalColor = vec4(toSrgb(colour), base.a);
}
