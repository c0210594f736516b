/*
 * Compiles a vertex and fragment pair from sources embedded in the engine assembly and sets its
 * uniforms by name. Load reads and completes the sources before handing them to raylib, so a
 * missing source throws before anything is compiled. The setters all resolve their name through
 * Location and skip the upload when it is negative, so a uniform the compiler dropped is ignored
 * without error. The instance owns the GPU shader until Dispose.
 */
using System.Numerics;
using System.Reflection;
using Raylib_cs;

namespace Tidewrack.Engine.Window;

/// <summary>A compiled shader with its uniform locations looked up once.</summary>
internal sealed class ShaderProgram : IDisposable
{
    /// <summary>
    /// Negative results are stored too, so a name the shader lacks is looked up only once.
    /// </summary>
    private readonly Dictionary<string, int> _locations = new(StringComparer.Ordinal);

    private ShaderProgram(Shader shader)
    {
        Shader = shader;
    }

    public Shader Shader { get; }

    public bool IsValid => Raylib.IsShaderValid(Shader);

    /// <summary>
    /// Builds a shader from the shipped sources. A source without its own version line gets the version and the
    /// shared sky, fog and colour functions in front. A null vertex source takes the window's default one.
    /// </summary>
    public static ShaderProgram Load(string? vertexResource, string fragmentResource)
    {
        // The null is passed on to raylib, which then supplies its default vertex stage.
        var vs = vertexResource is null ? null : Prepare(ReadSource(vertexResource));
        var fs = Prepare(ReadSource(fragmentResource));
        var shader = Raylib.LoadShaderFromMemory(vs, fs);
        return new ShaderProgram(shader);
    }

    public int Location(string name)
    {
        if (!_locations.TryGetValue(name, out var loc))
        {
            loc = Raylib.GetShaderLocation(Shader, name);
            _locations[name] = loc;
        }

        return loc;
    }

    public void Set(string name, float value) => SetValue(name, value, ShaderUniformDataType.Float);

    public void Set(string name, int value) => SetValue(name, value, ShaderUniformDataType.Int);

    public void Set(string name, Vector2 value) => SetValue(name, value, ShaderUniformDataType.Vec2);

    public void Set(string name, Vector3 value) => SetValue(name, value, ShaderUniformDataType.Vec3);

    public void Set(string name, Vector4 value) => SetValue(name, value, ShaderUniformDataType.Vec4);

    public void Set(string name, Matrix4x4 value)
    {
        var loc = Location(name);
        if (loc >= 0)
        {
            // Our matrices are for row vectors; the shader multiplies column vectors.
            Raylib.SetShaderValueMatrix(Shader, loc, Matrix4x4.Transpose(value));
        }
    }

    /// <summary>
    /// Uploads the first count entries of values; a count of zero leaves the uniform's previous
    /// contents in place.
    /// </summary>
    public void SetArray(string name, Vector4[] values, int count)
    {
        var loc = Location(name);
        if (loc >= 0 && count > 0)
        {
            Raylib.SetShaderValueV(Shader, loc, values, ShaderUniformDataType.Vec4, count);
        }
    }

    public void Dispose() => Raylib.UnloadShader(Shader);

    private void SetValue<T>(string name, T value, ShaderUniformDataType type)
        where T : unmanaged
    {
        var loc = Location(name);
        if (loc >= 0)
        {
            Raylib.SetShaderValue(Shader, loc, value, type);
        }
    }

    /// <summary>
    /// GLSL wants the version line first, so the test looks at the very start of the text: a source
    /// opening with a blank line or comment counts as having none and gets the prefix.
    /// </summary>
    private static string Prepare(string source) =>
        source.StartsWith("#version", StringComparison.Ordinal)
            ? source
            : "#version 330\n" + ReadSource("common.glsl") + "\n" + source;

    private static string ReadSource(string name)
    {
        // Names are relative to the resource prefix: "smooth.fs" is looked up as
        // "Tidewrack.Shaders.smooth.fs".
        var assembly = Assembly.GetExecutingAssembly();
        using var stream = assembly.GetManifestResourceStream("Tidewrack.Shaders." + name)
            ?? throw new InvalidOperationException($"The shader source '{name}' is not in the engine assembly.");
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }
}
