using Tidewrack.Engine.Core;

namespace Tidewrack.Engine.Scenes;

/// <summary>
/// Scenes registered by name and built by code. Loading a scene (at the end of the current frame)
/// destroys every object that is not kept across loads, then builds the new scene.
/// </summary>
public sealed class SceneDirectory
{
    private readonly Dictionary<string, Action<GameRuntime>> _scenes = new(StringComparer.Ordinal);
    private readonly GameRuntime _runtime;
    private string? _pending;

    internal SceneDirectory(GameRuntime runtime)
    {
        _runtime = runtime;
    }

    /// <summary>The scene now shown, or null before the first load.</summary>
    public string? Current { get; private set; }

    /// <summary>A scene load has been asked for and happens at the end of this frame.</summary>
    public bool IsLoading => _pending is not null;

    public string? Pending => _pending;

    public IEnumerable<string> Names => _scenes.Keys;

    /// <summary>Raised after a scene was built (its objects have woken), with its name.</summary>
    public event Action<string>? Loaded;

    /// <summary>Raised before the old scene's objects are destroyed, with the name of the scene to come.</summary>
    public event Action<string>? Unloading;

    public void Register(string name, Action<GameRuntime> build)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        ArgumentNullException.ThrowIfNull(build);
        _scenes[name] = build;
    }

    public bool Contains(string name) => _scenes.ContainsKey(name);

    /// <summary>Asks for a scene; it is built at the end of the current frame. An unknown name is a logged error.</summary>
    public bool Load(string name)
    {
        if (!_scenes.ContainsKey(name))
        {
            _runtime.Log.Error($"No scene is called '{name}'; staying in '{Current ?? "(none)"}'.");
            return false;
        }

        _pending = name;
        return true;
    }

    /// <summary>Builds a scene at once (for program start and tests, outside a frame).</summary>
    public bool LoadNow(string name)
    {
        if (!Load(name))
        {
            return false;
        }

        using (_runtime.Enter())
        {
            ApplyPending();
        }

        return true;
    }

    internal void ApplyPending()
    {
        if (_pending is not { } name)
        {
            return;
        }

        _pending = null;
        Unloading?.Invoke(name);
        _runtime.Objects.DestroyAllExceptKept();
        Current = name;
        using (_runtime.Objects.BeginBuild())
        {
            try
            {
                _scenes[name](_runtime);
            }
            catch (Exception ex)
            {
                _runtime.Log.Error($"Scene '{name}' failed to build: {ex.GetType().Name}: {ex.Message}");
            }
        }

        Loaded?.Invoke(name);
    }
}
