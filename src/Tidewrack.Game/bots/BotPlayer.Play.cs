using System.Collections;
using System.Globalization;
using System.Numerics;
using Tidewrack.Engine.Input;
using Tidewrack.Engine.Objects;
using Tidewrack.Engine.Routines;
using Tidewrack.Engine.UI;
using Tidewrack.Game.Hud;
using Tidewrack.Game.Player;
using Tidewrack.Game.Sea;

namespace Tidewrack.Game.Bots;

/// <summary>The bot in a room: its plan, one activity after another, each through the player's keys and buttons.</summary>
public sealed partial class BotPlayer
{
    /// <summary>Mouse pixels per degree the view is off its mark, and the most a frame moves.</summary>
    private const float TurnGain = 1.5f;
    private const float MostPixels = 30f;

    private static readonly string[] ChatLines = ["Hello from the raft!", "Anyone seen the shark?", "More wood, please.", "Nice weather today.", "Hook is out."];

    private PlayerUI _hud = null!;
    private Inventory.Inventory _inventory = null!;
    private PlayerController _me = null!;

    private IEnumerator Play()
    {
        _hud = Hud()!;
        _inventory = _hud.inventory!;
        _me = _hud.playerStats!.Object.Get<PlayerController>()!;
        if (!Runtime.Input.CursorCaptured)
        {
            // Tab captures the cursor, so the mouse steers the view and the left button works the world.
            _hands.Tap(Key.Tab);
            yield return null;
        }

        while (!Done)
        {
            if (settings.Plan.Count == 0)
            {
                yield break;
            }

            if (NextActivity >= settings.Plan.Count)
            {
                if (settings.Once)
                {
                    Done = true;
                    yield break;
                }

                NextActivity = 0;
            }

            var activity = settings.Plan[NextActivity++];
            yield return Revive();
            yield return activity switch
            {
                BotActivity.Walk => Walk(),
                BotActivity.Swim => Swim(),
                BotActivity.Hook => HookSomething(),
                BotActivity.Craft => CraftSomething(),
                BotActivity.Build => BuildSomething(),
                BotActivity.Chat => Chat(),
                BotActivity.Cook => Cook(),
                BotActivity.Sleep => SleepInHammock(),
                BotActivity.FightShark => FightShark(),
                BotActivity.LeaveAndReturn => LeaveAndReturn(),
                _ => null,
            };
            _hands.LetGo();
            yield return Wait.Seconds((float)settings.Pause);
        }
    }

    /// <summary>Dead, the bot takes the death panel's first button: up again at once.</summary>
    private IEnumerator Revive()
    {
        if (_hud.IsDeathShown && _hud.deathPanel!.GetInChildren<UiButton>() is { } revive)
        {
            revive.Click();
            yield return Wait.Seconds(1f);
        }
    }

    private Transform Eye => (_inventory.playerCamera ?? Scene.MainCamera.Find(Runtime))?.Transform ?? _me.Transform;

    /// <summary>The middle of the raft: its holder's place, or the world's middle where the raft starts.</summary>
    private Vector3 RaftMiddle => Runtime.Objects.FindComponent<World.GameManager>()?.raftHolder?.Position ?? Vector3.Zero;

    /// <summary>The view's heading and the heading to a point, in degrees about the up axis (positive: turn right).</summary>
    private float HeadingTo(Vector3 point)
    {
        var forward = Eye.Forward;
        var to = point - Eye.Position;
        var a = MathF.Atan2(forward.X, forward.Z);
        var b = MathF.Atan2(to.X, to.Z);
        var d = (b - a) * 180f / MathF.PI;
        return d > 180f ? d - 360f : d < -180f ? d + 360f : d;
    }

    /// <summary>How far the view looks above the point, in degrees (positive: look down).</summary>
    private float PitchTo(Vector3 point)
    {
        var forward = Eye.Forward;
        var to = point - Eye.Position;
        var a = MathF.Asin(Math.Clamp(forward.Y, -1f, 1f));
        var b = MathF.Atan2(to.Y, new Vector2(to.X, to.Z).Length());
        return (a - b) * 180f / MathF.PI;
    }

    /// <summary>One frame's mouse move towards the point; true once the view is on it.</summary>
    private bool Steer(Vector3 point, bool pitch, float within = 6f)
    {
        var yaw = HeadingTo(point);
        var down = pitch ? PitchTo(point) : 0f;
        _hands.Move(Math.Clamp(yaw * TurnGain, -MostPixels, MostPixels), Math.Clamp(down * TurnGain, -MostPixels, MostPixels));
        return MathF.Abs(yaw) < within && MathF.Abs(down) < within;
    }

    private IEnumerator Face(Vector3 point, bool pitch = false, float seconds = 3f)
    {
        var until = Runtime.Clock.Time + seconds;
        while (Runtime.Clock.Time < until && !Steer(point, pitch))
        {
            yield return null;
        }
    }

    /// <summary>A point on the water, this far from the raft's middle, in a random direction.</summary>
    private Vector3 OutAtSea(float distance)
    {
        var angle = Runtime.Random.Range(0f, 2f * MathF.PI);
        return RaftMiddle + (new Vector3(MathF.Sin(angle), 0f, MathF.Cos(angle)) * distance);
    }

    private IEnumerator Walk()
    {
        Report.Walks++;
        for (var leg = 0; leg < 3; leg++)
        {
            // Towards the middle first, so the walk stays on the deck; then a short way in some direction.
            var mark = leg == 1 ? OutAtSea(1.5f) : RaftMiddle;
            yield return Face(mark);
            _hands.Hold(Key.W);
            var until = Runtime.Clock.Time + 0.8;
            while (Runtime.Clock.Time < until && Flat(_me.Transform.Position - mark).Length() > 0.5f)
            {
                Steer(mark, false);
                yield return null;
            }
            _hands.Release(Key.W);
            if (leg == 2)
            {
                _hands.Tap(Key.Space);
            }
            yield return Wait.Seconds(0.3f);
        }
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    private IEnumerator Swim()
    {
        var sea = OutAtSea(12f);
        yield return Face(sea);
        _hands.Hold(Key.W);
        var until = Runtime.Clock.Time + 8;
        while (Runtime.Clock.Time < until && !_me.swimming)
        {
            Steer(sea, false);
            yield return null;
        }

        if (_me.swimming)
        {
            Report.Swims++;
        }

        yield return Wait.Seconds(1.5f);
        // Back to the raft: swimming into its edge with the stick forward climbs aboard.
        until = Runtime.Clock.Time + 20;
        while (Runtime.Clock.Time < until && _me.swimming)
        {
            Steer(RaftMiddle, false);
            yield return null;
        }
        _hands.Release(Key.W);
    }

    /// <summary>The digit key of the first quick slot whose item is named so, or null.</summary>
    private Key? QuickKeyOf(Func<string, bool> wanted)
    {
        for (var i = 0; i < InventoryKeys.QuickKeys.Length && i < _inventory.slots.Count; i++)
        {
            if (_inventory.slots[i].Held is { } item && wanted(item.ItemName))
            {
                return InventoryKeys.QuickKeys[i];
            }
        }

        return null;
    }

    private IEnumerator HookSomething()
    {
        var hook = _me.Object.Get<Hook>();
        if (hook is null || QuickKeyOf(n => n.StartsWith("Hook", StringComparison.Ordinal)) is not { } key)
        {
            yield break;
        }

        _hands.Tap(key);
        var until = Runtime.Clock.Time + 2;
        while (Runtime.Clock.Time < until && _inventory.hookHandler is not { IsRunning: true })
        {
            yield return null;
        }

        // Out over the water, a little above the horizon, charged for a second and let go.
        var sea = OutAtSea(30f) + new Vector3(0f, 6f, 0f);
        yield return Face(sea, pitch: true);
        var items = Holdings();
        _hands.Hold(Key.E);
        yield return Wait.Seconds(1.2f);
        _hands.Release(Key.E);
        Report.Throws++;
        until = Runtime.Clock.Time + 6;
        while (Runtime.Clock.Time < until && hook.Current?.Float is not { isHooked: true })
        {
            yield return null;
        }

        yield return Wait.Seconds(1f);
        _hands.Hold(Key.E);
        until = Runtime.Clock.Time + 30;
        while (Runtime.Clock.Time < until && hook.cantHook)
        {
            yield return null;
        }
        _hands.Release(Key.E);
        yield return Wait.Seconds(0.5f);
        if (Holdings() > items)
        {
            Report.Catches++;
        }
    }

    /// <summary>Everything held, counted, so a catch shows.</summary>
    private int Holdings() => _inventory.items.Sum(i => i.ItemCount);

    private IEnumerator CraftSomething()
    {
        if (_hud.crafting is not { } crafting || crafting.tooltip?.craftButton is not { } craft)
        {
            yield break;
        }

        if (!_hud.IsCraftingOpen)
        {
            _hands.Tap(Key.C);
            yield return Wait.Seconds(0.6f);
        }

        var id = Craftable(crafting);
        if (id >= 0)
        {
            var record = crafting.crafts[id];
            // The entry's tap shows its craft view; the craft button makes it.
            crafting.CraftClicked(id);
            yield return null;
            craft.Click();
            if (crafting.imWaiting)
            {
                var until = Runtime.Clock.Time + record.craftingTime + 5;
                while (Runtime.Clock.Time < until && crafting.imWaiting)
                {
                    yield return null;
                }

                Report.Crafted++;
                Runtime.Log.Info($"Bot {settings.Name}: crafted {record.itemName}.");
            }
        }

        yield return Wait.Seconds(0.3f);
        if (_hud.IsCraftingOpen)
        {
            _hands.Tap(Key.C);
            yield return Wait.Seconds(0.6f);
        }
    }

    /// <summary>What the bot would like most of what it can pay for: blocks first (it builds next), then tools; -1 for nothing.</summary>
    private int Craftable(Inventory.Crafting crafting)
    {
        var best = -1;
        var bestRank = int.MaxValue;
        for (var i = 0; i < crafting.crafts.Count; i++)
        {
            var r = crafting.crafts[i];
            if (!r.isCraft || !crafting.Listed(r) || crafting.BadgeShown(r, _inventory.Level)
                || Inventory.Recipe.Amounts(r, crafting.itemValue).Any(a => _inventory.GetItemCount(a.Name) < a.Amount))
            {
                continue;
            }

            var rank = Wanted.IndexOf(r.itemName) is var at and >= 0 ? at : Wanted.Count + _inventory.GetItemCount(r.itemName);
            if (rank < bestRank)
            {
                best = i;
                bestRank = rank;
            }
        }

        return best;
    }

    /// <summary>What a bot crafts first when it can.</summary>
    private List<string> Wanted => [.. settings.Wanted];

    private IEnumerator BuildSomething()
    {
        var building = Runtime.Objects.FindComponent<Building.Building>();
        if (building is null || !building.buildingElements.Any(b => _inventory.GetItemCount(b.name) > 0))
        {
            yield break;
        }

        // Looking down at the deck's edge, where a new block joins the raft.
        yield return Face(RaftMiddle);
        _hands.Tap(Key.B);
        var until = Runtime.Clock.Time + 2;
        while (Runtime.Clock.Time < until && !building.IsBuilding)
        {
            yield return null;
        }

        var mark = OutAtSea(3f);
        until = Runtime.Clock.Time + 6;
        while (Runtime.Clock.Time < until && building.IsBuilding)
        {
            if (Steer(mark, pitch: true, within: 4f) && building.GhostIsBuildable)
            {
                var before = _inventory.GetItemCount(building.currentObject?.name ?? "");
                _hands.PressLeft();
                yield return null;
                _hands.ReleaseLeft();
                yield return Wait.Seconds(0.5f);
                if (_inventory.GetItemCount(building.currentObject?.name ?? "") < before || !building.IsBuilding)
                {
                    Report.Placed++;
                }

                break;
            }

            // Nothing green there: look a little further round.
            if (Runtime.Random.Range(0f, 1f) < 0.02f)
            {
                mark = OutAtSea(Runtime.Random.Range(2f, 4f));
            }

            yield return null;
        }

        if (building.IsBuilding)
        {
            _hands.Tap(Key.B);
            yield return Wait.Seconds(0.3f);
        }
    }

    private IEnumerator Chat()
    {
        _hands.Tap(Key.Enter);
        yield return Wait.Seconds(0.2f);
        var line = ChatLines[Runtime.Random.Range(0, ChatLines.Length)];
        _hands.Type(string.Create(CultureInfo.InvariantCulture, $"{line} ({settings.Name})"));
        yield return Wait.Seconds(0.2f);
        _hands.Tap(Key.Enter);
        yield return Wait.Seconds(0.2f);
        _hands.Tap(Key.Enter);
        yield return Wait.Seconds(0.2f);
        Report.ChatLines++;
    }
}
