#version 330
in vec3 vertexPosition;

uniform mat4 mvp;
uniform mat4 matModel;
uniform vec3 cameraPos;
uniform sampler2D texture0;   // the swell tile: slope x, slope z, height
uniform float tileSize;
uniform vec3 grid;            // the grid's extent, divisions, and the swell tile's texel size

// Spacing of the grid's vertices at a distance from its centre (the grid is mostly cubic, see SeaGrid).
float spacing(float d)
{
    float u = pow(d / (grid.x * 0.98), 1.0 / 3.0);
    return grid.x * (0.02 + 2.94 * u * u) * 2.0 / grid.y;
}

out vec3 fragPosition;

void main()
{
    vec3 world = vec3(matModel * vec4(vertexPosition, 1.0));
    // Near the camera the grid follows the waves; far away it lies flat and the pixels draw the waves.
    float near = 1.0 - smoothstep(40.0, 160.0, length(world.xz - cameraPos.xz));
    // Waves shorter than the vertices are apart are left to the pixels: read a level of the tile as coarse as the grid.
    float lod = max(0.0, log2(2.0 * spacing(length(vertexPosition.xz)) / grid.z));
    float h = textureLod(texture0, world.xz / tileSize, lod).z * near;
    world.y += h;
    fragPosition = world;
    gl_Position = mvp * vec4(vertexPosition + vec3(0.0, h, 0.0), 1.0);
}
