using System.Numerics;
using Tidewrack.Engine.Core;
using Tidewrack.Engine.Objects;

namespace Tidewrack.Engine.Templates;

/// <summary>
/// Named object templates ("Prefabs/Floor", "Prefabs/Items/Barrel", "Shark"): builders that fill a fresh
/// object with children and components. Creating from an unknown name is a logged error, never a guess.
/// </summary>
public sealed class TemplateDirectory
{
    private readonly Dictionary<string, Template> _templates = new(StringComparer.Ordinal);
    private readonly GameRuntime _runtime;

    internal TemplateDirectory(GameRuntime runtime)
    {
        _runtime = runtime;
    }

    public IEnumerable<string> Names => _templates.Keys;

    /// <summary>Adds or replaces a template. Static templates build objects marked <see cref="SceneObject.IsStatic"/>.</summary>
    public void Register(string name, Action<SceneObject> build, bool isStatic = false)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        ArgumentNullException.ThrowIfNull(build);
        _templates[name] = new Template(name, build, isStatic, ShortName(name) + "(copy)");
    }

    public bool Contains(string name) => _templates.ContainsKey(name);

    public bool IsStatic(string name) => _templates.TryGetValue(name, out var t) && t.IsStatic;

    /// <summary>
    /// Builds an object from the template. Its components wake once the whole object is built and
    /// <paramref name="beforeWake"/> has run (where a network layer sets the object's identity).
    /// Returns null, with an error in the log, when no template has that name.
    /// </summary>
    public SceneObject? Create(string name, Vector3 position, Quaternion rotation, Transform? parent = null, Action<SceneObject>? beforeWake = null)
    {
        if (!_templates.TryGetValue(name, out var template))
        {
            _runtime.Log.Error($"No template is called '{name}'; nothing was created.");
            return null;
        }

        using (_runtime.Objects.BeginBuild())
        {
            var obj = _runtime.CreateObject(template.ObjectName, parent);
            obj.TemplateName = name;
            obj.IsStatic = template.IsStatic;
            obj.Transform.SetPositionAndRotation(position, rotation);
            try
            {
                template.Build(obj);
            }
            catch (Exception ex)
            {
                _runtime.Log.Error($"Template '{name}' failed to build: {ex.GetType().Name}: {ex.Message}");
                obj.Destroy();
                return null;
            }

            if (parent is null)
            {
                obj.Transform.SetPositionAndRotation(position, rotation);
            }

            beforeWake?.Invoke(obj);
            return obj;
        }
    }

    /// <summary>The last segment of a template path: "Prefabs/Items/Barrel" gives "Barrel".</summary>
    public static string ShortName(string name)
    {
        var slash = name.LastIndexOf('/');
        return slash >= 0 ? name[(slash + 1)..] : name;
    }

    /// <summary>A template and the name its objects get (made once, not at every create).</summary>
    private sealed record Template(string Name, Action<SceneObject> Build, bool IsStatic, string ObjectName);
}
