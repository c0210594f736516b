/*
 * Runs one small state machine per graph layer and merges the results into a single pose. For each
 * layer, Advance picks a transition, moves the normalised times, raises the clip events that were
 * crossed and samples the state or cross-fade. The first layer fills the final pose, later ones
 * are laid over it in order, and the result is applied once. Parameters set from outside drive
 * transitions and blends, and only those declared by the graph can be set. The scratch poses are
 * shared by all layers, so sampling must stay sequential.
 */
using Tidewrack.Engine.Maths;
using Tidewrack.Engine.Objects;

namespace Tidewrack.Engine.Animation;

/// <summary>
/// Plays an <see cref="AnimationGraph"/> on the model it sits on: bool and float parameters (floats may be
/// set with damping), transitions with cross-fades, restart of the current state, clip events reported to
/// <see cref="IAnimationEventReceiver"/> components of the same object. Advanced once per frame after the ticks.
/// </summary>
public sealed class ModelAnimator : Component, IAnimated
{
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, bool> _bools = new(StringComparer.Ordinal);
    /// <summary>
    /// Smoothing speed per damped parameter, carried from one SetFloat call to the next.
    /// </summary>
    private readonly Dictionary<string, float> _dampVelocity = new(StringComparer.Ordinal);
    private readonly HashSet<string> _warned = new(StringComparer.Ordinal);
    private readonly AnimationPose _final = new();
    private readonly AnimationPose _layerPose = new();
    /// <summary>
    /// Scratch poses are split by depth: C and D hold the two sides of a cross-fade, while A, B and
    /// E serve a blend inside SampleState. Sharing them would let sampling the current state
    /// overwrite the previous state's pose.
    /// </summary>
    private readonly AnimationPose _scratchA = new();
    private readonly AnimationPose _scratchB = new();
    private readonly AnimationPose _scratchC = new();
    private readonly AnimationPose _scratchD = new();
    private readonly AnimationPose _scratchE = new();
    private LayerRun[] _layers = [];
    private AnimationGraph? _graph;
    private PoseApplier? _applier;

    /// <summary>The authored graph; setting it resets parameters to their defaults and layers to their first states.</summary>
    public AnimationGraph? Graph
    {
        get => _graph;
        set
        {
            _graph = value;
            _floats.Clear();
            _bools.Clear();
            _dampVelocity.Clear();
            _layers = [];
            if (value is null)
            {
                return;
            }

            foreach (var (k, v) in value.Floats)
            {
                _floats[k] = v;
            }

            foreach (var (k, v) in value.Bools)
            {
                _bools[k] = v;
            }

            // First cannot fail here, since the graph's constructor has checked that the default
            // state exists.
            _layers = [.. value.Layers.Select(l => new LayerRun(l, l.States.First(s => s.Name == l.DefaultState)))];
        }
    }

    /// <summary>Multiplies the speed of every state.</summary>
    public float Speed { get; set; } = 1f;

    string IAnimated.OwnerName => Object.Name;

    public event Action<string>? EventRaised;

    public bool HasParameter(string name) => _floats.ContainsKey(name) || _bools.ContainsKey(name);

    public void SetBool(string name, bool value)
    {
        if (_bools.ContainsKey(name))
        {
            _bools[name] = value;
        }
        else
        {
            WarnUnknown(name);
        }
    }

    /// <summary>
    /// An unknown name reads as false without a warning, unlike SetBool.
    /// </summary>
    public bool GetBool(string name) => _bools.TryGetValue(name, out var v) && v;

    public void SetFloat(string name, float value)
    {
        if (_floats.ContainsKey(name))
        {
            _floats[name] = value;
            // Drops the stored smoothing speed so that a later damped call starts from rest.
            _dampVelocity.Remove(name);
        }
        else
        {
            WarnUnknown(name);
        }
    }

    /// <summary>Moves the parameter toward <paramref name="value"/> with critically damped smoothing over <paramref name="dampTime"/>.</summary>
    public void SetFloat(string name, float value, float dampTime, float deltaTime)
    {
        if (!_floats.TryGetValue(name, out var current))
        {
            WarnUnknown(name);
            return;
        }

        // No damping time means a jump to the value; no elapsed time keeps the current value and
        // its speed.
        if (dampTime <= 0f || deltaTime <= 0f)
        {
            _floats[name] = dampTime <= 0f ? value : current;
            return;
        }

        var velocity = _dampVelocity.GetValueOrDefault(name);
        _floats[name] = MathUtil.SmoothDamp(current, value, ref velocity, dampTime, deltaTime);
        _dampVelocity[name] = velocity;
    }

    public float GetFloat(string name) => _floats.GetValueOrDefault(name);

    /// <summary>Jumps to a state (or restarts the current one) at a normalised time, without a cross-fade.</summary>
    public void Play(string state, int layer = 0, float normalizedTime = 0f)
    {
        // The cast turns a negative index into a very large number, so one comparison rejects both
        // ends of the range.
        if ((uint)layer >= (uint)_layers.Length)
        {
            Runtime.Log.Error($"Animator on '{Object.Name}' has no layer {layer}.");
            return;
        }

        var run = _layers[layer];
        var target = run.Layer.States.FirstOrDefault(s => s.Name == state);
        if (target is null)
        {
            Runtime.Log.Error($"Animator on '{Object.Name}' has no state '{state}' in layer {layer}.");
            return;
        }

        run.Start(target, normalizedTime, 0f);
    }

    /// <summary>Restarts the state now playing in a layer from its beginning.</summary>
    public void RestartCurrent(int layer = 0)
    {
        if ((uint)layer < (uint)_layers.Length)
        {
            Play(_layers[layer].Current.Name, layer, 0f);
        }
    }

    public string CurrentState(int layer = 0) => (uint)layer < (uint)_layers.Length ? _layers[layer].Current.Name : string.Empty;

    /// <summary>
    /// Not wrapped for loops: 2.5 means halfway through the third pass.
    /// </summary>
    public float NormalizedTime(int layer = 0) => (uint)layer < (uint)_layers.Length ? _layers[layer].Time : 0f;

    public bool IsInTransition(int layer = 0) => (uint)layer < (uint)_layers.Length && _layers[layer].Previous is not null;

    /// <summary>Advances by hand (tests; the animation system calls it each frame).</summary>
    public void Advance(float deltaTime)
    {
        if (_graph is null || _layers.Length == 0)
        {
            return;
        }

        _applier ??= new PoseApplier(Object);
        _final.Clear();
        for (var i = 0; i < _layers.Length; i++)
        {
            var run = _layers[i];
            // Transitions come before the time step, so a newly entered state already moves in
            // this frame. The start time is read after them, so the event range belongs to the
            // state now current.
            Transition(run);
            var before = run.Time;
            run.Advance(deltaTime * Speed);
            // The state being faded out raises no events.
            RaiseEvents(run.Current, before, run.Time);
            // The first layer writes straight into the final pose, so its Weight and Bones have no
            // effect.
            SampleLayer(run, i == 0 ? _final : _layerPose);
            if (i > 0)
            {
                _final.Overlay(_layerPose, run.Layer.Weight, run.Layer.Bones);
            }
        }

        _applier.Apply(_final);
    }

    protected override void OnEnabled() => AnimationSystem.Of(Runtime).Add(this);

    protected override void OnDisabled() => AnimationSystem.Of(Runtime).Remove(this);

    private void Transition(LayerRun run)
    {
        // Transitions from any state are tried before those of the current state. Within each
        // group the first match in authored order wins, and a layer starts at most one per frame.
        foreach (var t in run.Layer.Transitions)
        {
            if (t.From is not null)
            {
                continue;
            }

            // Without CanRestartSelf, a condition that stays true does not restart its own target
            // on every frame.
            if ((t.To != run.Current.Name || t.CanRestartSelf) && Holds(t))
            {
                run.Start(run.Layer.States.First(s => s.Name == t.To), 0f, t.Duration);
                return;
            }
        }

        foreach (var t in run.Layer.Transitions)
        {
            // ExitTime is compared with the unwrapped time, so 0.9 is met from 90% of the first
            // pass onward, later passes included.
            if (t.From == run.Current.Name && (t.ExitTime is null || run.Time >= t.ExitTime) && Holds(t))
            {
                run.Start(run.Layer.States.First(s => s.Name == t.To), 0f, t.Duration);
                return;
            }
        }
    }

    private bool Holds(StateTransition t)
    {
        // An empty condition list holds at once. Unknown parameters read as false or 0, and
        // equality allows a difference below 0.0001.
        foreach (var c in t.Conditions)
        {
            var ok = c.Mode switch
            {
                ConditionMode.IsTrue => GetBool(c.Parameter),
                ConditionMode.IsFalse => !GetBool(c.Parameter),
                ConditionMode.Greater => GetFloat(c.Parameter) > c.Threshold,
                ConditionMode.Less => GetFloat(c.Parameter) < c.Threshold,
                ConditionMode.Equal => MathF.Abs(GetFloat(c.Parameter) - c.Threshold) < 1e-4f,
                ConditionMode.NotEqual => MathF.Abs(GetFloat(c.Parameter) - c.Threshold) >= 1e-4f,
                _ => false,
            };
            if (!ok)
            {
                return false;
            }
        }

        return true;
    }

    private void SampleLayer(LayerRun run, AnimationPose into)
    {
        if (run.Previous is null)
        {
            into.Clear();
            SampleState(run.Current, run.Time, into);
            return;
        }

        _scratchC.Clear();
        SampleState(run.Previous, run.PreviousTime, _scratchC);
        _scratchD.Clear();
        SampleState(run.Current, run.Time, _scratchD);
        // With a 0.15 s fade and 0.05 s elapsed, the new state has a weight of one third.
        into.SetBlend(_scratchC, _scratchD, run.FadeFraction);
    }

    /// <summary>
    /// The caller clears the target pose first, because clips add to what is already there. A state
    /// with neither clip nor blend points leaves it at rest.
    /// </summary>
    private void SampleState(AnimationState state, float normalizedTime, AnimationPose into)
    {
        if (state.Clip is not null)
        {
            state.Clip.Sample(into, normalizedTime * state.Clip.Length);
            return;
        }

        var points = state.BlendPoints;
        if (points.Count == 0)
        {
            return;
        }

        var v = state.BlendParameter is null ? 0f : GetFloat(state.BlendParameter);
        if (points.Count == 1 || v <= points[0].Threshold)
        {
            points[0].Clip.Sample(into, normalizedTime * points[0].Clip.Length);
            return;
        }

        // Relies on thresholds in ascending order. With points at 0, 2 and 6 and a value of 3, the
        // pair is 2 and 6 and t is 1/4.
        for (var i = 1; i < points.Count; i++)
        {
            if (v <= points[i].Threshold)
            {
                var a = points[i - 1];
                var b = points[i];
                _scratchA.Clear();
                _scratchB.Clear();
                // Both clips are sampled at the same fraction of their own length, which keeps
                // clips of different lengths in step.
                a.Clip.Sample(_scratchA, normalizedTime * a.Clip.Length);
                b.Clip.Sample(_scratchB, normalizedTime * b.Clip.Length);
                // The lower bound avoids dividing by zero when two thresholds are equal.
                var t = (v - a.Threshold) / MathF.Max(1e-6f, b.Threshold - a.Threshold);
                _scratchE.SetBlend(_scratchA, _scratchB, t);
                foreach (var (name, offset) in _scratchE.Bones)
                {
                    into.Rotate(name, offset.Rotation);
                    into.Move(name, offset.Offset);
                    into.Scale(name, offset.Scale);
                }

                return;
            }
        }

        var last = points[^1];
        last.Clip.Sample(into, normalizedTime * last.Clip.Length);
    }

    private void RaiseEvents(AnimationState state, float from, float to)
    {
        var clip = state.Clip;
        // Blend states have no Clip and so raise no events, nor does a time that stands still or
        // runs backwards.
        if (clip is null || clip.Events.Count == 0 || to <= from)
        {
            return;
        }

        foreach (var e in clip.Events)
        {
            var at = e.Time / clip.Length;
            // Counts events after from and up to to, so one on a frame boundary fires once. For a
            // looping event at 0.25, going from 0.2 to 2.3 gives floor(2.05) - floor(-0.05) = 2 -
            // (-1) = 3 crossings.
            var crossings = clip.Loop ? (int)(MathF.Floor(to - at) - MathF.Floor(from - at)) : (from < at && to >= at ? 1 : 0);
            for (var k = 0; k < crossings; k++)
            {
                Raise(e.Name);
            }
        }
    }

    private void Raise(string name)
    {
        EventRaised?.Invoke(name);
        foreach (var receiver in Object.GetAll<IAnimationEventReceiver>())
        {
            // Caught per receiver, so one that throws does not keep the event from the rest.
            try
            {
                receiver.OnAnimationEvent(name);
            }
            catch (Exception ex)
            {
                Runtime.Log.Error($"Animation event '{name}' on '{Object.Name}' failed: {ex.GetType().Name}: {ex.Message}");
            }
        }
    }

    private void WarnUnknown(string name)
    {
        // Add returns false for a repeated name, which limits the log to one warning per name.
        if (_warned.Add(name))
        {
            Runtime.Log.Warning($"Animator on '{Object.Name}' has no parameter '{name}'.");
        }
    }

    private sealed class LayerRun(AnimationLayer layer, AnimationState first)
    {
        public AnimationLayer Layer { get; } = layer;

        public AnimationState Current { get; private set; } = first;

        /// <summary>Normalised time: 1 is one pass of the state's clip.</summary>
        public float Time { get; private set; }

        public AnimationState? Previous { get; private set; }

        public float PreviousTime { get; private set; }

        public float FadeElapsed { get; private set; }

        public float FadeDuration { get; private set; }

        public float FadeFraction => FadeDuration <= 0f ? 1f : Math.Clamp(FadeElapsed / FadeDuration, 0f, 1f);

        public void Start(AnimationState state, float normalizedTime, float fade)
        {
            // Current and Time must be saved before they are overwritten below. Starting again
            // during a fade drops the older previous state and fades from the current one.
            Previous = fade > 0f ? Current : null;
            PreviousTime = Time;
            Current = state;
            Time = normalizedTime;
            FadeElapsed = 0f;
            FadeDuration = fade;
        }

        public void Advance(float dt)
        {
            // Turns seconds into passes: 0.1 s at speed 1 in a 2 s clip adds 0.05. A blend state
            // uses the length of its first clip.
            Time += dt * Current.Speed / MathF.Max(1e-6f, Current.Length);
            if (Previous is null)
            {
                return;
            }

            PreviousTime += dt * Previous.Speed / MathF.Max(1e-6f, Previous.Length);
            // dt already includes the animator's Speed, so doubling that halves the fade time too.
            FadeElapsed += dt;
            if (FadeElapsed >= FadeDuration)
            {
                Previous = null;
            }
        }
    }
}
