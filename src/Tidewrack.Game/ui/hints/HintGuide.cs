namespace Tidewrack.Game.Hud.Hints;

/// <summary>
/// Which hint shows now. A hint comes when its control first matters (walking and looking at the start, the hook once
/// the player has looked around, the inventory once something was picked up, crafting once something can be made, building
/// once a block's item is held and build mode is not on), one at a time, never over a panel, and goes for good once its
/// control is used; a control used before its hint came needs no hint. Only the frames the player is free to act count.
/// </summary>
public sealed class HintGuide(HintMemory memory)
{
    /// <summary>Seconds in the game before the first hint, and between one hint going and the next coming.</summary>
    public const float FirstDelay = 2.5f;
    public const float Gap = 1.2f;

    /// <summary>Seconds of walking, and of looking around, that make those hints done.</summary>
    public const float WalkNeeded = 1.2f;
    public const float LookNeeded = 0.5f;

    /// <summary>How far the stick must be pushed to count as walking.</summary>
    public const float StickPush = 0.2f;

    private static readonly FirstHint[] Order = Enum.GetValues<FirstHint>();

    private HintFacts? _start;
    private float _walked;
    private float _looked;
    private float _waited = Gap - FirstDelay;

    public HintMemory Memory { get; } = memory ?? throw new ArgumentNullException(nameof(memory));

    /// <summary>The hint on screen, or none.</summary>
    public FirstHint? Shown { get; private set; }

    /// <summary>Every hint done: nothing more will show.</summary>
    public bool AllDone => Memory.Done.Count == Order.Length;

    /// <summary>Takes one frame of <paramref name="seconds"/>; returns the hint to show now.</summary>
    public FirstHint? Update(in HintFacts facts, float seconds)
    {
        if (!facts.Playing)
        {
            Hide();
            return null;
        }

        var start = _start ??= facts;
        if (!facts.PanelOpen)
        {
            if (facts.Move.Length() > StickPush)
            {
                _walked += seconds;
            }

            if (facts.Look != default)
            {
                _looked += seconds;
            }
        }

        foreach (var hint in Order)
        {
            if (!Memory.IsDone(hint) && Used(hint, facts, start))
            {
                Memory.MarkDone(hint);
            }
        }

        if (Shown is { } shown && (Memory.IsDone(shown) || !Matters(shown, facts, start) || facts.PanelOpen))
        {
            Hide();
        }

        if (Shown is null && !facts.PanelOpen)
        {
            _waited += seconds;
            if (_waited >= Gap)
            {
                Shown = Next(facts, start);
            }
        }

        return Shown;
    }

    private FirstHint? Next(in HintFacts facts, in HintFacts start)
    {
        foreach (var hint in Order)
        {
            if (!Memory.IsDone(hint) && Matters(hint, facts, start))
            {
                return hint;
            }
        }

        return null;
    }

    private void Hide()
    {
        if (Shown is not null)
        {
            Shown = null;
            _waited = 0f;
        }
    }

    private bool Used(FirstHint hint, in HintFacts facts, in HintFacts start) => hint switch
    {
        FirstHint.Move => _walked >= WalkNeeded,
        FirstHint.Look => _looked >= LookNeeded,
        FirstHint.Hook => facts.Throws > start.Throws,
        FirstHint.Inventory => facts.InventoryOpen,
        FirstHint.Craft => facts.CraftingOpen || facts.Crafts > start.Crafts,
        FirstHint.Build => facts.Placed > start.Placed,
        _ => false,
    };

    private bool Matters(FirstHint hint, in HintFacts facts, in HintFacts start) => hint switch
    {
        FirstHint.Move => true,
        FirstHint.Look => Memory.IsDone(FirstHint.Move),
        FirstHint.Hook => Memory.IsDone(FirstHint.Look),
        FirstHint.Inventory => facts.Held > start.Held,
        FirstHint.Craft => facts.CanCraft,
        FirstHint.Build => facts.HoldsBlock && !facts.Building,
        _ => false,
    };
}
