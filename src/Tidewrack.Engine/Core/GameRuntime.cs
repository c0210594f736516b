using System.Numerics;
using Tidewrack.Engine.Drawing;
using Tidewrack.Engine.Input;
using Tidewrack.Engine.Logging;
using Tidewrack.Engine.Objects;
using Tidewrack.Engine.Physics;
using Tidewrack.Engine.Randomness;
using Tidewrack.Engine.Routines;
using Tidewrack.Engine.Scenes;
using Tidewrack.Engine.Settings;
using Tidewrack.Engine.Templates;
using Tidewrack.Engine.Time;

namespace Tidewrack.Engine.Core;

/// <summary>
/// One running game: its objects, clock, routines, scenes, templates, physics world, input, settings, log and
/// per-runtime statics. The window drives it with real frame times; the headless runtime is driven by
/// <see cref="Step(double, double)"/> with a manual clock. Several runtimes can live in one process; none shares
/// mutable state with another. Not thread-safe: use it from one thread, and hand work over with <see cref="Post"/>.
/// </summary>
public sealed class GameRuntime : IDisposable
{
    [ThreadStatic]
    private static GameRuntime? t_current;

    private readonly List<IRuntimeSystem> _systems = [];
    private double _physicsAccumulator;
    private bool _inFrame;
    private bool _disposed;

    public GameRuntime(RuntimeOptions? options = null)
    {
        Options = options ?? new RuntimeOptions();
        Log = new GameLog(Options.Name, Options.LogToStandardError);
        if (Options.LogFilePath is not null)
        {
            Log.OpenFile(Options.LogFilePath);
        }

        Clock = new GameClock();
        Random = new RandomSource(Options.Seed);
        Settings = new SettingsStore(Options.SettingsPath, Log);
        Objects = new ObjectRegistry(this);
        Routines = new RoutineScheduler(Clock, Log.Error);
        Scenes = new SceneDirectory(this);
        Templates = new TemplateDirectory(this);
        Physics = new PhysicsWorld(this);
        Input = new InputState();
        Statics = new RuntimeStatics();
        MainLoop = new MainLoopQueue(ex => Log.Error($"Work handed to the main loop failed: {ex.GetType().Name}: {ex.Message}"));
        AddSystem(Drawing);
    }

    /// <summary>The runtime whose frame (or <see cref="Enter"/> scope) is running on this thread.</summary>
    public static GameRuntime Current => t_current ?? throw new InvalidOperationException("No game runtime is running on this thread.");

    public static GameRuntime? CurrentOrNull => t_current;

    public RuntimeOptions Options { get; }

    public string Name => Options.Name;

    public bool HasWindow => Options.HasWindow;

    public GameClock Clock { get; }

    public GameLog Log { get; }

    public RandomSource Random { get; }

    public SettingsStore Settings { get; }

    public ObjectRegistry Objects { get; }

    public RoutineScheduler Routines { get; }

    public SceneDirectory Scenes { get; }

    public TemplateDirectory Templates { get; }

    public PhysicsWorld Physics { get; }

    public InputState Input { get; }

    public RuntimeStatics Statics { get; }

    public MainLoopQueue MainLoop { get; }

    /// <summary>The drawing surface's size; the window keeps it current, headless it is 1280 by 720.</summary>
    public ScreenInfo Screen { get; } = new();

    /// <summary>What this runtime draws: cameras, lights, meshes, effects, the sea, render settings and the UI lists.</summary>
    public DrawingWorld Drawing { get; } = new();

    /// <summary>Measures text as it will be drawn; the window puts its font's measurer here.</summary>
    public ITextMeasurer TextMeasurer { get; set; } = new ApproximateTextMeasurer();

    public IWallClock WallClock => Options.WallClock;

    /// <summary>Reads the devices at the start of each frame (the window's keyboard, mouse and touch).</summary>
    public IInputSource? InputSource { get; set; }

    public IReadOnlyList<IRuntimeSystem> Systems => _systems;

    public bool IsPaused { get; private set; }

    public bool QuitRequested { get; private set; }

    public void AddSystem(IRuntimeSystem system)
    {
        if (_systems.Contains(system))
        {
            return;
        }

        _systems.Add(system);
        _systems.Sort((a, b) => a.Order.CompareTo(b.Order));
    }

    public void RemoveSystem(IRuntimeSystem system) => _systems.Remove(system);

    public T? GetSystem<T>()
        where T : class, IRuntimeSystem
    {
        foreach (var s in _systems)
        {
            if (s is T t)
            {
                return t;
            }
        }

        return null;
    }

    /// <summary>The system of the type, made and added on first use (animation, audio and the like).</summary>
    public T GetOrAddSystem<T>(Func<T> make)
        where T : class, IRuntimeSystem
    {
        var found = GetSystem<T>();
        if (found is not null)
        {
            return found;
        }

        var made = make();
        AddSystem(made);
        return made;
    }

    public SceneObject CreateObject(string name, Transform? parent = null)
    {
        var obj = new SceneObject(this, name);
        Objects.ObjectCreated(obj);
        if (parent is not null)
        {
            obj.Transform.SetParent(parent, keepWorldPose: false);
        }

        return obj;
    }

    /// <summary>Creates an object from a named template; null (and a logged error) for an unknown name.</summary>
    public SceneObject? Spawn(string template, Vector3 position, Quaternion rotation, Transform? parent = null, Action<SceneObject>? beforeWake = null) =>
        Templates.Create(template, position, rotation, parent, beforeWake);

    public SceneObject? Spawn(string template) => Templates.Create(template, Vector3.Zero, Quaternion.Identity);

    /// <summary>Hands work to the main loop; it runs at the start of the next frame. Safe from any thread.</summary>
    public void Post(Action action) => MainLoop.Post(action);

    /// <summary>Makes this the current runtime on this thread until the scope ends (for set-up outside frames).</summary>
    public IDisposable Enter() => new EnterScope(this);

    /// <summary>
    /// Runs frames covering <paramref name="seconds"/> of game time, each <paramref name="frameSeconds"/> long
    /// (the last one shorter if needed), with physics steps following the frame times exactly as in the window.
    /// </summary>
    public void Step(double seconds, double frameSeconds = 1.0 / 60.0)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(frameSeconds);
        var left = seconds;
        while (left > 1e-9)
        {
            var dt = Math.Min(frameSeconds, left);
            RunFrame(dt);
            left -= dt;
        }
    }

    /// <summary>Runs frames until the condition holds or the time is up; true when it held.</summary>
    public bool StepUntil(Func<bool> condition, double maxSeconds, double frameSeconds = 1.0 / 60.0)
    {
        var elapsed = 0.0;
        while (!condition())
        {
            if (elapsed >= maxSeconds)
            {
                return false;
            }

            RunFrame(frameSeconds);
            elapsed += frameSeconds;
        }

        return true;
    }

    /// <summary>Runs one frame that covers <paramref name="seconds"/> of game time.</summary>
    public void RunFrame(double seconds)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (_inFrame)
        {
            throw new InvalidOperationException("A frame cannot start inside another frame.");
        }

        seconds = Math.Clamp(seconds, 0.0, Options.MaxFrameTime);
        using var scope = new EnterScope(this);
        _inFrame = true;
        try
        {
            Clock.BeginFrame(seconds);
            InputSource?.Poll(Input);
            Input.Latch();
            MainLoop.Drain();
            ForEachSystem(static s => s.EarlyFrame(), "EarlyFrame");

            Objects.RunPendingBegins();
            RunPhysics(seconds);
            Objects.RunPendingBegins();

            Objects.RunTicks();
            Routines.ResumeFrame();
            ForEachSystem(static s => s.AfterTick(), "AfterTick");
            Objects.RunLateTicks();
            ForEachSystem(static s => s.LateFrame(), "LateFrame");
            ForEachSystem(static s => s.Render(), "Render");
            Routines.ResumeEndOfFrame();

            Objects.ProcessDestroys();
            Scenes.ApplyPending();
            ForEachSystem(static s => s.EndFrame(), "EndFrame");
        }
        finally
        {
            _inFrame = false;
        }
    }

    /// <summary>Tells every running component that the program went to the background (true) or came back.</summary>
    public void SetPaused(bool paused)
    {
        if (IsPaused == paused)
        {
            return;
        }

        IsPaused = paused;
        using var scope = new EnterScope(this);
        Objects.Broadcast(c => c.RunAppPause(paused), "AppPause");
    }

    /// <summary>Tells every running component that the program is quitting; the window closes after this frame.</summary>
    public void Quit()
    {
        if (QuitRequested)
        {
            return;
        }

        QuitRequested = true;
        using var scope = new EnterScope(this);
        Objects.Broadcast(static c => c.RunAppQuit(), "AppQuit");
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        foreach (var system in _systems.ToArray())
        {
            (system as IDisposable)?.Dispose();
        }

        Physics.Dispose();
        Log.Dispose();
    }

    private void RunPhysics(double seconds)
    {
        _physicsAccumulator += seconds;
        var step = Clock.FixedStep;
        while (_physicsAccumulator + 1e-9 >= step)
        {
            _physicsAccumulator -= step;
            Objects.RunPendingBegins();
            Clock.PhysicsTime += step;
            Clock.PhysicsStepCount++;
            Objects.RunPhysicsTicks();
            Physics.Step(step);
        }
    }

    private void ForEachSystem(Action<IRuntimeSystem> moment, string what)
    {
        for (var i = 0; i < _systems.Count; i++)
        {
            try
            {
                moment(_systems[i]);
            }
            catch (Exception ex)
            {
                Log.Error($"{_systems[i].GetType().Name}.{what} failed: {ex.GetType().Name}: {ex.Message}{Environment.NewLine}{ex.StackTrace}");
            }
        }
    }

    private sealed class EnterScope : IDisposable
    {
        private readonly GameRuntime? _previous;
        private readonly SynchronizationContext? _previousContext;

        public EnterScope(GameRuntime runtime)
        {
            _previous = t_current;
            _previousContext = SynchronizationContext.Current;
            t_current = runtime;
            SynchronizationContext.SetSynchronizationContext(runtime.MainLoop);
        }

        public void Dispose()
        {
            t_current = _previous;
            SynchronizationContext.SetSynchronizationContext(_previousContext);
        }
    }
}
