namespace Tidewrack.Engine.Animation;

public enum ConditionMode
{
    /// <summary>The bool parameter is true.</summary>
    IsTrue,

    /// <summary>The bool parameter is false.</summary>
    IsFalse,

    Greater,
    Less,
    Equal,
    NotEqual,
}

public readonly record struct TransitionCondition(string Parameter, ConditionMode Mode, float Threshold = 0f);

/// <summary>A move between two states (or from any state) when all its conditions hold.</summary>
public sealed record StateTransition(string? From, string To, IReadOnlyList<TransitionCondition> Conditions)
{
    /// <summary>Seconds of cross-fade.</summary>
    public float Duration { get; init; } = 0.15f;

    /// <summary>When set, the transition waits until the source state has played this fraction of its clip.</summary>
    public float? ExitTime { get; init; }

    /// <summary>For transitions from any state: whether it may restart the state it leads to.</summary>
    public bool CanRestartSelf { get; init; }
}

/// <summary>One point of a one-parameter blend: the clip to use when the parameter equals the threshold.</summary>
public readonly record struct BlendPoint(float Threshold, AnimationClip Clip);

/// <summary>A state plays one clip, or blends clips along one float parameter.</summary>
public sealed record AnimationState(string Name)
{
    public AnimationClip? Clip { get; init; }

    public string? BlendParameter { get; init; }

    public IReadOnlyList<BlendPoint> BlendPoints { get; init; } = [];

    public float Speed { get; init; } = 1f;

    /// <summary>Length that normalised time refers to.</summary>
    public float Length => Clip?.Length ?? (BlendPoints.Count > 0 ? BlendPoints[0].Clip.Length : 1f);
}

/// <summary>One layer of states; higher layers override lower ones on their bones by their weight.</summary>
public sealed record AnimationLayer(string Name, IReadOnlyList<AnimationState> States, IReadOnlyList<StateTransition> Transitions, string DefaultState)
{
    public float Weight { get; init; } = 1f;

    /// <summary>The bones this layer moves; null for all.</summary>
    public IReadOnlySet<string>? Bones { get; init; }
}

/// <summary>The authored state machine of a model: parameters with defaults and layers of states. Shared by all its animators.</summary>
public sealed class AnimationGraph
{
    public AnimationGraph(IReadOnlyList<AnimationLayer> layers, IReadOnlyDictionary<string, float>? floats = null, IReadOnlyDictionary<string, bool>? bools = null)
    {
        if (layers.Count == 0)
        {
            throw new ArgumentException("A graph has at least one layer.", nameof(layers));
        }

        foreach (var layer in layers)
        {
            var names = layer.States.Select(s => s.Name).ToHashSet(StringComparer.Ordinal);
            if (!names.Contains(layer.DefaultState))
            {
                throw new ArgumentException($"Layer '{layer.Name}' has no state '{layer.DefaultState}'.", nameof(layers));
            }

            foreach (var t in layer.Transitions)
            {
                if (!names.Contains(t.To) || (t.From is not null && !names.Contains(t.From)))
                {
                    throw new ArgumentException($"Layer '{layer.Name}' has a transition to or from an unknown state ({t.From} -> {t.To}).", nameof(layers));
                }
            }
        }

        Layers = layers;
        Floats = floats ?? new Dictionary<string, float>();
        Bools = bools ?? new Dictionary<string, bool>();
    }

    public IReadOnlyList<AnimationLayer> Layers { get; }

    public IReadOnlyDictionary<string, float> Floats { get; }

    public IReadOnlyDictionary<string, bool> Bools { get; }
}
