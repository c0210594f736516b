#version 330
in vec3 vertexPosition;

uniform mat4 mvp;
uniform mat4 matModel;
uniform vec4 waves[8];      // direction x, direction z, amplitude, wavelength
uniform int waveCount;
uniform float time;
uniform vec3 cameraPos;

out vec3 fragPosition;

const float MEAN_LIFT = 0.465759;

void main()
{
    vec3 world = vec3(matModel * vec4(vertexPosition, 1.0));
    // Near the camera the grid follows the waves; far away it lies flat and the pixels draw the waves.
    float near = 1.0 - smoothstep(40.0, 160.0, length(world.xz - cameraPos.xz));
    float h = 0.0;
    for (int i = 0; i < waveCount; i++)
    {
        vec4 w = waves[i];
        float k = 6.2831853 / w.w;
        float theta = k * dot(w.xy, world.xz) - sqrt(9.81 * k) * time;
        h += w.z * (exp(sin(theta) - 1.0) - MEAN_LIFT);
    }

    world.y += h * near;
    fragPosition = world;
    gl_Position = mvp * vec4(vertexPosition + vec3(0.0, h * near, 0.0), 1.0);
}
