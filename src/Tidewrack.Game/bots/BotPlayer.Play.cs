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
    private const float TurnGain = 0.5f;
    private const float MostPixels = 12f;

    private static readonly string[] ChatLines = ["Hello from the raft!", "Anyone seen the shark?", "More wood, please.", "Nice weather today.", "Hook is out."];

    private PlayerUI _hud = null!;
    private Inventory.Inventory _inventory = null!;
    private PlayerController _me = null!;

    private IEnumerator Play()
    {
        _hud = Hud()!;
        _eye = null;
        _inventory = _hud.inventory!;
        _me = _hud.playerStats!.Object.Get<PlayerController>()!;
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

            // Tab captures the cursor (a panel lets it go), so the mouse steers the view and the left button works the world.
            var activity = settings.Plan[NextActivity++];
            yield return Revive();
            if (!Runtime.Input.CursorCaptured && !_hud.IsAnyPanelOpen)
            {
                _hands.Tap(Key.Tab);
                yield return null;
            }

            yield return activity switch
            {
                BotActivity.Walk => Walk(),
                BotActivity.Swim => Swim(),
                BotActivity.Hook => HookSomething(),
                BotActivity.Craft => CraftSomething(),
                BotActivity.Build => BuildSomething(),
                BotActivity.Chat => Chat(),
                BotActivity.Rewards => WatchForPacks(),
                BotActivity.Fish => FishSomething(),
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

    private Transform? _eye;

    /// <summary>The camera the bot sees through (found once it runs; a panel's blur or build mode does not change it).</summary>
    private Transform Eye
    {
        get
        {
            if (_eye is null || _eye.Object.IsDestroyed)
            {
                _eye = (_inventory.playerCamera ?? Scene.MainCamera.Find(Runtime))?.Transform;
            }

            return _eye ?? _me.Transform;
        }
    }

    /// <summary>The middle of the raft: its holder's place, or the world's middle where the raft starts.</summary>
    private Vector3 RaftMiddle => Runtime.Objects.FindComponent<World.GameManager>()?.raftHolder?.Position ?? Vector3.Zero;

    /// <summary>The view's heading and the heading to a point, in degrees about the up axis (positive: turn right).</summary>
    private float HeadingTo(Vector3 point, bool fromFeet = false, Vector3? from = null)
    {
        // The camera rides behind and above the character: a walk heads from where the bot stands, a look from the camera.
        var forward = Eye.Forward;
        var to = point - (from ?? (fromFeet ? _me.Transform.Position : Eye.Position));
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
        var yaw = HeadingTo(point, fromFeet: !pitch);
        var down = pitch ? PitchTo(point) : 0f;
        _hands.Move(Math.Clamp(yaw * TurnGain, -MostPixels, MostPixels), Math.Clamp(down * TurnGain, -MostPixels, MostPixels));
        return MathF.Abs(yaw) < within && MathF.Abs(down) < within;
    }

    private IEnumerator Face(Vector3 point, bool pitch = false, float seconds = 3f, float within = 6f)
    {
        var until = Runtime.Clock.Time + seconds;
        while (Runtime.Clock.Time < until && !Steer(point, pitch, within))
        {
            yield return null;
        }
    }

    /// <summary>A point on the water, this far from the raft's middle, in a random direction.</summary>
    private Vector3 OutAtSea(float distance)
    {
        // Each bot its own side of the raft (bots run in step), so five of them do not crowd one spot.
        var angle = Runtime.Random.Range(0f, 2f * MathF.PI) + OwnTurn;
        return RaftMiddle + (new Vector3(MathF.Sin(angle), 0f, MathF.Cos(angle)) * distance);
    }

    /// <summary>A turn of the bot's own, from its name.</summary>
    private float OwnTurn => settings.Name.Aggregate(0u, (h, c) => unchecked((h * 31u) + c)) % 360u * MathF.PI / 180f;

    /// <summary>The bot's own place on the deck, halfway to the edge on its side.</summary>
    private Vector3 OwnSpot => RaftMiddle + (new Vector3(MathF.Sin(OwnTurn), 0f, MathF.Cos(OwnTurn)) * settings.RaftRadius * 0.5f);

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

    /// <summary>
    /// Takes the first item so named into the hand: its digit key from the quick bar, or else from the backpack through
    /// the inventory panel (I), a tap on the item and the tooltip's Use. False when the bot holds none.
    /// </summary>
    private IEnumerator TakeInHand(Func<string, bool> wanted, Action<bool> done)
    {
        if (QuickKeyOf(wanted) is { } key)
        {
            _hands.Tap(key);
            yield return Wait.Seconds(0.3f);
            done(true);
            yield break;
        }

        if (_inventory.items.FirstOrDefault(i => wanted(i.ItemName)) is not { } item || _hud.crafting?.tooltip?.useButton?.Get<UiButton>() is not { } use)
        {
            Runtime.Log.Info($"Bot {settings.Name}: has nothing of that kind to take in hand.");
            done(false);
            yield break;
        }

        _hands.Tap(Key.I);
        yield return Wait.Seconds(0.6f);
        item.Click(1);
        yield return Wait.Seconds(0.2f);
        var shown = use.IsRunning;
        Runtime.Log.Info($"Bot {settings.Name}: took {item.ItemName} from the backpack ({(shown ? "used" : "no use button")}).");
        if (shown)
        {
            use.Click();
        }

        yield return Wait.Seconds(0.2f);
        if (_hud.IsOpen(HudPanel.Inventory))
        {
            _hands.Tap(Key.I);
            yield return Wait.Seconds(0.6f);
        }

        // The panel let the cursor go: Tab takes it again, so the mouse steers the view.
        if (!Runtime.Input.CursorCaptured && !_hud.IsAnyPanelOpen)
        {
            _hands.Tap(Key.Tab);
            yield return null;
        }

        done(shown);
    }

    private IEnumerator HookSomething()
    {
        var hook = _me.Object.Get<Hook>();
        var inHand = false;
        if (hook is null)
        {
            yield break;
        }

        yield return TakeInHand(n => n.StartsWith("Hook", StringComparison.Ordinal), held => inHand = held);
        if (!inHand)
        {
            yield break;
        }

        var until = Runtime.Clock.Time + 2;
        while (Runtime.Clock.Time < until && _inventory.hookHandler is not { IsRunning: true })
        {
            yield return null;
        }

        // From its own place on the deck (a hook thrown into another player stops there), into the path of something drifting this way (else out over the water), looking level so the throw goes up
        // at the same angle each time, charged (the power bar watched) for the distance.
        yield return WalkTo(() => OwnSpot, 0.4f, 5f);
        var lead = DebrisPath();
        var target = lead?.At ?? OutAtSea(10f);
        // The head leaves the hand along the view: the heading is the one from the hand to the mark, held finely.
        until = Runtime.Clock.Time + 4;
        while (Runtime.Clock.Time < until)
        {
            var yaw = HeadingTo(target, from: hook.Holder!.Position);
            var down = PitchTo(target with { Y = Eye.Position.Y });
            if (MathF.Abs(yaw) < 0.5f && MathF.Abs(down) < 2f)
            {
                break;
            }

            _hands.Move(Math.Clamp(yaw * TurnGain, -MostPixels, MostPixels), Math.Clamp(down * TurnGain, -MostPixels, MostPixels));
            yield return null;
        }

        var distance = Flat(target - hook.Holder!.Position).Length();
        var power = PowerFor(distance, hook);
        var items = Holdings();
        _hands.Hold(Key.E);
        until = Runtime.Clock.Time + 3;
        while (Runtime.Clock.Time < until && hook.hookPower + (Hook.ChargeRate * Runtime.Clock.FixedStep) < power)
        {
            yield return null;
        }

        _hands.Release(Key.E);
        Report.Throws++;
        until = Runtime.Clock.Time + 6;
        while (Runtime.Clock.Time < until && hook.Current?.Float is not { isHooked: true })
        {
            yield return null;
        }

        if (hook.Current is { Float.isHooked: true } landed)
        {
            // What the throw fell short or long by sets the next one's charge.
            var thrown = Flat(landed.Transform.Position - hook.Holder!.Position).Length();
            Runtime.Log.Info($"Bot {settings.Name}: hook thrown {thrown:0.0} m of {distance:0.0} m (power {hook.LastThrowPower:0.0}){(lead is { } w ? $", waiting {w.Arrives:0} s for the {w.Debris.TemplateName}" : "")}.");
            if (thrown > 1f && distance > 1f)
            {
                _throwGain = Math.Clamp(_throwGain * MathF.Sqrt(distance / thrown), 0.5f, 2f);
            }

            // The hook waits in the water until the thing drifts onto it (or has gone by), then comes in.
            if (lead is { } l)
            {
                until = Runtime.Clock.Time + l.Arrives + 5;
                var nearest = float.PositiveInfinity;
                while (Runtime.Clock.Time < until && !l.Debris.Object.IsDestroyed && l.Debris.Object.Get<Float>() is { Enabled: true })
                {
                    nearest = MathF.Min(nearest, Vector3.Distance(l.Debris.Transform.Position, landed.Transform.Position));
                    yield return null;
                }

                Runtime.Log.Info($"Bot {settings.Name}: the {l.Debris.TemplateName} came within {nearest:0.00} m of the hook ({(l.Debris.Object.Get<Float>() is { Enabled: true } ? "not caught" : "caught")}).");
            }
        }

        yield return Wait.Seconds(0.3f);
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

    /// <summary>How the bot's last throws fell against what it meant (its feel for the charge).</summary>
    private float _throwGain = 1f;

    /// <summary>
    /// The charge that throws the hook this far along the flat with the view level (the head goes out at 45 degrees),
    /// from the height of the hand down to the sea, times the bot's feel from earlier throws.
    /// </summary>
    private float PowerFor(float distance, Hook hook)
    {
        var mass = hook.currentRigidbody?.Mass ?? 1f;
        var g = MathF.Max(1f, MathF.Abs(Runtime.Physics.Gravity.Y));
        var h = MathF.Max(0f, hook.Holder!.Position.Y);
        float Range(float p)
        {
            var v = p / mass;
            return v * (v + MathF.Sqrt((v * v) + (2f * g * h))) / g;
        }

        float lo = Hook.MinPower, hi = Hook.MaxPower;
        for (var i = 0; i < 20; i++)
        {
            var mid = (lo + hi) / 2f;
            if (Range(mid) < distance)
            {
                lo = mid;
            }
            else
            {
                hi = mid;
            }
        }

        return Math.Clamp(lo * _throwGain, Hook.MinPower, Hook.MaxPower);
    }

    /// <summary>A drifting thing, the point of its path where the hook should wait for it, and the seconds until it gets there.</summary>
    private readonly record struct DebrisLead(Platform.Network.NetworkIdentity Debris, Vector3 At, float Arrives);

    /// <summary>
    /// Of the things drifting by, the one that soonest crosses a point of the sea in throwing range (and clear of the
    /// deck) late enough for the hook to be waiting there: debris drifts along minus x and minus z.
    /// </summary>
    private DebrisLead? DebrisPath()
    {
        var from = _me.Transform.Position;
        var drift = Vector3.Normalize(new Vector3(-1f, 0f, -1f));
        DebrisLead? best = null;
        foreach (var view in Platform.Network.NetworkSession.Of(Runtime).Views.Values)
        {
            if (view.Object.IsDestroyed || !Float.IsDebris(view) || view.Object.Get<Float>() is not { Enabled: true, speed: > 0.05f } drifting
                || Vector3.Distance(view.Transform.Position, from) > 30f)
            {
                continue;
            }

            for (var s = 0f; s < 15f; s += 0.25f)
            {
                var at = view.Transform.Position + (drift * s);
                var arrives = s / drifting.speed;
                var d = Flat(at - from).Length();
                // Thrown along the drift (at something coming or going), a throw long or short still lands on its path.
                var along = MathF.Abs(Vector2.Dot(Vector2.Normalize(Flat(at - from)), Flat(drift)));
                if (arrives < 5f || d < 4f || d > 13f || along < 0.95f || Flat(at - RaftMiddle).Length() < settings.RaftRadius + 2f)
                {
                    continue;
                }

                if (best is null || arrives < best.Value.Arrives)
                {
                    best = new DebrisLead(view, at with { Y = 0f }, arrives);
                }

                break;
            }
        }

        return best;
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
                _crafted.Add(record.itemName);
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

    /// <summary>
    /// What the bot would like most of what it can pay for: the next of its wishes not yet crafted, else (all wishes
    /// met) what it holds least of; -1 for nothing.
    /// </summary>
    private int Craftable(Inventory.Crafting crafting)
    {
        var best = -1;
        var bestRank = int.MaxValue;
        var wishesLeft = settings.Wanted.Any(w => !_crafted.Contains(w));
        for (var i = 0; i < crafting.crafts.Count; i++)
        {
            var r = crafting.crafts[i];
            if (!r.isCraft || !crafting.Listed(r) || crafting.BadgeShown(r, _inventory.Level)
                || Inventory.Recipe.Amounts(r, crafting.itemValue).Any(a => _inventory.GetItemCount(a.Name) < a.Amount))
            {
                continue;
            }

            var wish = IndexOf(settings.Wanted, r.itemName);
            if (wishesLeft && (wish < 0 || _crafted.Contains(r.itemName)))
            {
                continue;
            }

            var rank = wishesLeft ? wish : _inventory.GetItemCount(r.itemName);
            if (rank < bestRank)
            {
                best = i;
                bestRank = rank;
            }
        }

        return best;
    }

    private static int IndexOf(IReadOnlyList<string> list, string name)
    {
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i] == name)
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>The wishes crafted so far.</summary>
    private readonly HashSet<string> _crafted = new(StringComparer.Ordinal);

    private IEnumerator BuildSomething()
    {
        var building = Runtime.Objects.FindComponent<Building.Building>();
        if (building is null || !building.buildingElements.Any(b => _inventory.GetItemCount(b.name) > 0))
        {
            yield break;
        }

        // From the middle of the deck, looking at its edge, where a new block joins the raft.
        yield return WalkTo(() => RaftMiddle, 0.6f, 6f);
        _hands.Tap(Key.B);
        var until = Runtime.Clock.Time + 2;
        while (Runtime.Clock.Time < until && !building.IsBuilding)
        {
            yield return null;
        }

        if (!building.IsBuilding)
        {
            Runtime.Log.Info($"Bot {settings.Name}: B did not start building.");
            yield break;
        }

        // Round the deck until the ghost turns green.
        var start = Runtime.Random.Range(0, 8);
        // Three rings: on the deck (what stands on it), just beyond its edge and a step further (what joins it).
        float[] rings = [settings.RaftRadius * 0.5f, settings.RaftRadius + 1f, settings.RaftRadius + 2.2f];
        for (var turn = 0; turn < 8 * rings.Length && building.IsBuilding; turn++)
        {
            var angle = (start + turn) * MathF.PI / 4f;
            var mark = RaftMiddle + (new Vector3(MathF.Sin(angle), 0f, MathF.Cos(angle)) * rings[turn / 8]);
            // The view follows the mouse with a lag: time to settle on the mark before the next.
            until = Runtime.Clock.Time + 2.5;
            var placed = false;
            while (Runtime.Clock.Time < until && building.IsBuilding)
            {
                if (Steer(mark, pitch: true, within: 6f) && building.GhostIsBuildable)
                {
                    var name = building.currentObject?.name ?? "";
                    var before = _inventory.GetItemCount(name);
                    _hands.PressLeft();
                    yield return null;
                    _hands.ReleaseLeft();
                    yield return Wait.Seconds(0.5f);
                    if (_inventory.GetItemCount(name) < before)
                    {
                        Report.Placed++;
                        Runtime.Log.Info($"Bot {settings.Name}: placed a {name}.");
                    }

                    placed = true;
                    break;
                }

                yield return null;
            }

            if (placed)
            {
                break;
            }
        }

        if (building.IsBuilding)
        {
            Runtime.Log.Info($"Bot {settings.Name}: found no place for the {building.currentObject?.name} (ghost at {building.currentPreview?.Position}, looking {Eye.Forward}).");
            _hands.Tap(Key.B);
            yield return Wait.Seconds(0.3f);
        }
    }

    /// <summary>The packs of what the bot holds least of (a video each), through the rewards panel's buttons.</summary>
    private IEnumerator WatchForPacks()
    {
        if (_hud.rewardPanel is not { } panel)
        {
            yield break;
        }

        if (!_hud.IsOpen(HudPanel.Reward))
        {
            _hands.Tap(Key.M);
            yield return Wait.Seconds(0.6f);
        }

        var packs = panel.GetAllInChildren<UiButton>(includeInactive: true).Where(b => b.Object.Name.StartsWith("Pack", StringComparison.Ordinal)).ToList();
        // What the wishes still to craft lack most, then what the bot holds least of.
        var lacking = Lacking();
        var wanted = Enumerable.Range(0, Math.Min(packs.Count, Inventory.Abserb.RewardPacks.Count))
            .Where(i => Inventory.Abserb.RewardPacks[i].Item != "Seed")
            .OrderByDescending(i => lacking.GetValueOrDefault(Inventory.Abserb.RewardPacks[i].Item))
            .ThenBy(i => _inventory.GetItemCount(Inventory.Abserb.RewardPacks[i].Item))
            .Take(settings.PacksPerVisit)
            .ToList();
        foreach (var i in wanted)
        {
            var (item, _) = Inventory.Abserb.RewardPacks[i];
            var before = _inventory.GetItemCount(item);
            // The next video loads once the last one closed.
            yield return Wait.Seconds(4f);
            packs[i].Click();
            var until = Runtime.Clock.Time + 40;
            while (Runtime.Clock.Time < until && _inventory.GetItemCount(item) == before)
            {
                yield return Wait.Seconds(0.5f);
            }

            // The video's close button, once it has run to the end.
            if (Runtime.Objects.All.Select(o => o.Get<UiButton>()).FirstOrDefault(b => b is { IsRunning: true } && b.Object.Name == "Skip") is { } close)
            {
                close.Click();
            }

            yield return Wait.Seconds(0.5f);
            if (_inventory.GetItemCount(item) > before)
            {
                Report.Packs++;
            }
        }

        if (_hud.IsOpen(HudPanel.Reward))
        {
            _hands.Tap(Key.M);
            yield return Wait.Seconds(0.6f);
        }
    }

    /// <summary>How much of each resource the wishes still to craft need beyond what the bot holds.</summary>
    private Dictionary<string, int> Lacking()
    {
        var need = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var wish in settings.Wanted.Where(w => !_crafted.Contains(w)))
        {
            if (_inventory.catalogue.Find(wish) is { } record)
            {
                foreach (var (name, amount) in Inventory.Recipe.Amounts(record, _hud.crafting?.itemValue ?? 2))
                {
                    need[name] = need.GetValueOrDefault(name) + amount;
                }
            }
        }

        foreach (var name in need.Keys.ToList())
        {
            need[name] -= _inventory.GetItemCount(name);
        }

        return need;
    }

    private IEnumerator FishSomething()
    {
        var inHand = false;
        yield return TakeInHand(n => n == "Rog", held => inHand = held);
        if (!inHand)
        {
            yield break;
        }

        // From the deck's edge, looking out at the water well beyond it: lower and lower until the view meets the sea
        // (a cast at the deck only says there is no water).
        var away = OutAtSea(1f) - RaftMiddle;
        var edge = RaftMiddle + (away * settings.RaftRadius * 0.8f);
        for (var tries = 0; tries < 3 && Flat(_me.Transform.Position - edge).Length() > 0.6f; tries++)
        {
            yield return WalkTo(() => edge, 0.4f, 6f);
        }

        var fish = _inventory.GetItemCount("Fish");
        var looks = false;
        for (var far = 24f; far >= 8f && !looks; far -= 4f)
        {
            var sea = RaftMiddle + (away * far);
            var until = Runtime.Clock.Time + 3;
            while (Runtime.Clock.Time < until && !(looks = _inventory.LooksAtWater()))
            {
                Steer(sea, pitch: true, within: 3f);
                yield return null;
            }
        }

        if (!looks)
        {
            Runtime.Log.Info($"Bot {settings.Name}: the rod's cast would not meet the water from {Eye.Position} along {Eye.Forward} (standing at {_me.Transform.Position}).");
        }

        _hands.Tap(Key.E);
        var end = Runtime.Clock.Time + Fishing.GoneAt + 5;
        while (Runtime.Clock.Time < end && _inventory.GetItemCount("Fish") == fish)
        {
            // The catch button shows (where the action button stands) once a fish bites; E presses it.
            if (_inventory.catchButton is { ActiveInHierarchy: true })
            {
                _hands.Tap(Key.E);
                yield return Wait.Seconds(0.5f);
                continue;
            }

            yield return null;
        }

        if (_inventory.GetItemCount("Fish") > fish)
        {
            Report.Fish++;
        }

        Runtime.Log.Info($"Bot {settings.Name}: fished ({_inventory.GetItemCount("Fish")} fish; rod line {(_me.Object.GetInChildren<Fishing>(includeInactive: true) is { } f ? f.fishing + " " + f.fishingTime : "none")}).");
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
