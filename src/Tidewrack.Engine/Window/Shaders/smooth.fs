#version 330
// Edge smoothing of the 3D picture: where the brightness jumps, blend a few samples along the edge.
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D texture0;
uniform vec2 texel;
out vec4 finalColor;

float luma(vec3 c) { return dot(c, vec3(0.299, 0.587, 0.114)); }

void main()
{
    vec2 uv = fragTexCoord;
    vec3 middle = texture(texture0, uv).rgb;
    float m = luma(middle);
    float nw = luma(texture(texture0, uv + vec2(-1.0, -1.0) * texel).rgb);
    float ne = luma(texture(texture0, uv + vec2(1.0, -1.0) * texel).rgb);
    float sw = luma(texture(texture0, uv + vec2(-1.0, 1.0) * texel).rgb);
    float se = luma(texture(texture0, uv + vec2(1.0, 1.0) * texel).rgb);
    float lo = min(m, min(min(nw, ne), min(sw, se)));
    float hi = max(m, max(max(nw, ne), max(sw, se)));
    if (hi - lo < max(0.04, hi * 0.15))
    {
        finalColor = vec4(middle, 1.0);
        return;
    }

    // The edge runs across the brightness gradient; sample along it.
    vec2 along = vec2((sw + se) - (nw + ne), (nw + sw) - (ne + se));
    float damp = max((nw + ne + sw + se) * 0.03125, 1.0 / 128.0);
    along = clamp(along / (min(abs(along.x), abs(along.y)) + damp), -8.0, 8.0) * texel;
    vec3 near = 0.5 * (texture(texture0, uv - along / 6.0).rgb + texture(texture0, uv + along / 6.0).rgb);
    vec3 wide = 0.5 * near + 0.25 * (texture(texture0, uv - along * 0.5).rgb + texture(texture0, uv + along * 0.5).rgb);
    float w = luma(wide);
    finalColor = vec4((w < lo || w > hi) ? near : wide, 1.0);
}
