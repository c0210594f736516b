#version 330
in vec3 vertexPosition;
out vec2 ndc;

void main()
{
    ndc = vertexPosition.xy;
    // On the far plane: drawn only where nothing nearer was.
    gl_Position = vec4(vertexPosition.xy, 1.0, 1.0);
}
