using System.Numerics;
using Tidewrack.Engine.Input;
using Tidewrack.Engine.Objects;
using Tidewrack.Engine.UI;
using Tidewrack.Game.Player;
using Tidewrack.Game.Scene;
using Tidewrack.Game.Text;
using Tidewrack.Game.TouchControls;

namespace Tidewrack.Game.Building;

/// <summary>
/// Building on a desktop: B (or the hammer from the quick bar) enters build mode with a block the player holds, the
/// wheel or Q and E choose another, R turns it, the left button places it, and the right button (a click, not a drag
/// to look around), Escape or B leave build mode. With the crowbar in hand the left button takes the block looked at
/// off the raft. Nothing answers while a text field has the keyboard.
/// </summary>
public sealed class BuildingKeys : Component
{
    public const string NoBlocksKey = "BUILDNONE";

    public Key buildKey = Key.B;
    public Key previousKey = Key.Q;
    public Key nextKey = Key.E;
    public Key rotateKey = Key.R;

    /// <summary>With --debug only: a few of every block.</summary>
    public Key kitKey = Key.K;
    public const int KitCount = 10;

    /// <summary>A right press let go within this time and this many pixels is a click; more is looking around.</summary>
    public float clickSeconds = 0.35f;
    public float clickPixels = 8f;

    public Building? building;

    private UiEventSystem? _ui;
    private MessageFeedState _feed = new();
    private LocalizationTable? _texts;
    private Vector2 _rightFrom;
    private float _rightFor = -1f;

    protected override void Wake()
    {
        _ui = UiSystem.Of(Runtime).Events;
        _feed = MessageFeedState.Of(Runtime);
        _texts = LocalizationTable.Of(Runtime);
    }

    protected override void Tick()
    {
        if (building is null || _ui is null || _ui.IsTyping || building.inventory is not { IsRestored: true } || IsDead)
        {
            return;
        }

        var input = Runtime.Input;
        if (input.WasKeyPressed(kitKey) && PlayerDebugKeys.AreOn(Runtime))
        {
            // Until crafting makes blocks, trying building out needs some.
            foreach (var block in building.buildingElements)
            {
                building.inventory!.TakeItem(block.name, KitCount);
            }
        }

        if (input.WasKeyPressed(buildKey))
        {
            if (building.IsBuilding)
            {
                Stop();
            }
            else
            {
                Enter();
            }
            return;
        }

        if (building.IsRemoving)
        {
            // Once the action button offers the crowbar's press, it works the crowbar (and wears it) instead.
            if (input.WasMousePressed(MouseButton.Left) && OverWorld(input) && building.inventory?.defaultBtn is not { IsRunning: true })
            {
                building.RemoveClick();
            }
            return;
        }

        if (!building.IsBuilding)
        {
            return;
        }

        if (input.WasKeyPressed(nextKey) || input.Wheel < 0f)
        {
            Choose(+1);
        }
        else if (input.WasKeyPressed(previousKey) || input.Wheel > 0f)
        {
            Choose(-1);
        }

        if (input.WasKeyPressed(rotateKey))
        {
            building.RotateClick();
        }

        if (input.WasMousePressed(MouseButton.Left) && OverWorld(input))
        {
            building.BuildingClick();
        }

        RightClick(input);
    }

    /// <summary>Escape leaves build mode after everything else has looked at it, so the menu does not open too.</summary>
    protected override void LateTick()
    {
        if (building is { IsBuilding: true } && Runtime.Input.WasKeyPressed(Key.Escape) && _ui is { IsTyping: false })
        {
            Stop();
        }
    }

    /// <summary>Build mode with the chosen block if the player holds it, else the first block held; a line when none is.</summary>
    public void Enter()
    {
        var held = HeldBlocks();
        if (held.Count == 0)
        {
            _feed.Add(_texts?.GetText(NoBlocksKey) ?? NoBlocksKey);
            return;
        }
        var current = building!.currentObject?.name;
        Select(held.Contains(current!) ? current! : held[0]);
    }

    /// <summary>The next (or previous) block the player holds, in the catalogue's order.</summary>
    public void Choose(int step)
    {
        var held = HeldBlocks();
        if (held.Count == 0 || building is null)
        {
            return;
        }
        var at = held.IndexOf(building.currentObject?.name ?? "");
        var next = at < 0 ? 0 : ((at + step) % held.Count + held.Count) % held.Count;
        if (held[next] != building.currentObject?.name || !building.IsBuilding)
        {
            Select(held[next]);
        }
    }

    /// <summary>Leaves build mode as the hammer button would: the hammer goes back.</summary>
    public void Stop() => building?.inventory?.HideHammer();

    private void Select(string name)
    {
        var inventory = building!.inventory!;
        if (inventory.items.Find(i => i.ItemName == name && i.ItemCount > 0) is { } stack)
        {
            // As a tap on the block in the quick bar: the hammer in hand, build mode with that block.
            inventory.Select(stack);
        }
    }

    /// <summary>The blocks the player has at least one of, in the catalogue's order.</summary>
    private List<string> HeldBlocks()
    {
        var inventory = building!.inventory!;
        return [.. building.buildingElements.Select(b => b.name).Distinct().Where(n => inventory.GetItemCount(n) > 0)];
    }

    private void RightClick(InputState input)
    {
        if (input.WasMousePressed(MouseButton.Right))
        {
            _rightFrom = input.MousePosition;
            _rightFor = 0f;
        }
        else if (_rightFor >= 0f)
        {
            _rightFor += Runtime.Clock.FrameTime;
        }

        if (input.WasMouseReleased(MouseButton.Right) && _rightFor >= 0f)
        {
            if (_rightFor <= clickSeconds && Vector2.Distance(input.MousePosition, _rightFrom) <= clickPixels)
            {
                Stop();
            }
            _rightFor = -1f;
        }
    }

    /// <summary>The mouse is over the world: over no control but the look pad (a captured cursor is always).</summary>
    private bool OverWorld(InputState input)
    {
        if (input.CursorCaptured)
        {
            return true;
        }
        var over = _ui!.HitTest(input.MousePosition);
        return over is null || over.GetInParents<Touchpad>() is not null;
    }

    private bool IsDead => building?.inventory?.playerStats is { isDeath: true };
}
