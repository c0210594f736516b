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
uniform int lampCount;
uniform vec4 lampPlaces[8];   // xyz place, w range
uniform vec4 lampColours[8];  // linear, strength included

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
        // Flames and lamps: a soft wrap so faces turned a little away still catch some of their glow.
        vec3 lamps = vec3(0.0);
        for (int i = 0; i < lampCount; i++)
        {
            vec3 toLamp = lampPlaces[i].xyz - fragPosition;
            float d = length(toLamp);
            float fade = clamp(1.0 - d / lampPlaces[i].w, 0.0, 1.0);
            float wrap = clamp(dot(n, toLamp / max(d, 0.001)) * 0.7 + 0.3, 0.0, 1.0);
            lamps += lampColours[i].rgb * (fade * fade * wrap);
        }

        lit = albedo * (ambient + lightColor * diffuse + lamps) + lightColor * sheen * diffuse;
    }

    float fog = fogAmount(length(fragPosition - cameraPos));
    vec3 colour = mix(lit, toLinear(fogColor), fog);
    finalColor = vec4(toSrgb(colour), base.a);
}
