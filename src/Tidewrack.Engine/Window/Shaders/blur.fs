#version 330
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D texture0;
uniform vec2 blurStep;   // one texel along the blur direction, times the spread
out vec4 finalColor;

void main()
{
    // Nine taps folded into five bilinear fetches (Gaussian weights).
    vec4 c = texture(texture0, fragTexCoord) * 0.2270270270;
    c += texture(texture0, fragTexCoord + blurStep * 1.3846153846) * 0.3162162162;
    c += texture(texture0, fragTexCoord - blurStep * 1.3846153846) * 0.3162162162;
    c += texture(texture0, fragTexCoord + blurStep * 3.2307692308) * 0.0702702703;
    c += texture(texture0, fragTexCoord - blurStep * 3.2307692308) * 0.0702702703;
    finalColor = vec4(c.rgb, 1.0) * fragColor;
}
