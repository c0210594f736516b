using System.Collections;
using System.Numerics;
using Tidewrack.Engine.Input;
using Tidewrack.Engine.Objects;
using Tidewrack.Engine.Routines;
using Tidewrack.Engine.UI;
using Tidewrack.Game.Hud;
using Tidewrack.Game.Platform.Network;
using Tidewrack.Game.Scene;
using Tidewrack.Game.Sharks;
using Tidewrack.Game.World;

namespace Tidewrack.Game.Bots;

/// <summary>The bot's longer errands: to a grill or a hammock on the raft, after the shark, out of the room and back.</summary>
public sealed partial class BotPlayer
{
    /// <summary>The spear's reach from the view, a little short so a strike lands.</summary>
    private const float SpearReach = 4.5f;
    private const float GunReach = 22f;

    /// <summary>The action volume of the nearest block of that name on the raft, or null.</summary>
    private Transform? VolumeOf(string block)
    {
        var session = NetworkSession.Of(Runtime);
        return session.Views.Values
            .Where(v => v.TemplateName == GameManager.BlockTemplatePrefix + block && !v.Object.IsDestroyed && v.Object.Layer != GameLayers.TemporaryCopy)
            .SelectMany(v => v.Transform.Children)
            .Where(c => c.Object.Layer == GameLayers.Interaction)
            .OrderBy(c => Vector3.Distance(c.Position, _me.Transform.Position))
            .FirstOrDefault();
    }

    /// <summary>Walks with the stick forward, the view turned towards the place, until close to it.</summary>
    private IEnumerator WalkTo(Func<Vector3> place, float close, float seconds)
    {
        yield return Face(place());
        var until = Runtime.Clock.Time + seconds;
        while (Runtime.Clock.Time < until && Flat(_me.Transform.Position - place()).Length() > close)
        {
            // Forward only while the view is roughly on the place, so a lagging turn never carries the bot past it and off the deck.
            Steer(place(), false);
            if (MathF.Abs(HeadingTo(place(), fromFeet: true)) < 25f)
            {
                _hands.Hold(Key.W);
            }
            else
            {
                _hands.Release(Key.W);
            }

            yield return null;
        }
        _hands.Release(Key.W);
        yield return Wait.Seconds(0.4f);
    }

    private IEnumerator Cook()
    {
        var volume = VolumeOf("Grill");
        var raw = Stations.Cooking.Input(Stations.Cooking.Fish)!;
        if (volume is null || _inventory.GetItemCount(raw) == 0 || _inventory.putCookBtn is not { } menu)
        {
            yield break;
        }

        yield return WalkTo(() => volume.Position, 0.4f, 12f);
        var cooked = Stations.Cooking.Product(Stations.Cooking.Fish)!;
        var before = _inventory.GetItemCount(cooked);
        var until = Runtime.Clock.Time + 3;
        while (Runtime.Clock.Time < until && _inventory.OfferedButton != menu.Object)
        {
            yield return null;
        }

        if (_inventory.OfferedButton != menu.Object || menu.GetChild(Stations.Cooking.Fish - 1).Object.Get<UiButton>() is not { } fish)
        {
            yield break;
        }

        // The grill's menu of four is the mouse's: the fish, then the wait by the fire and E to take the meal.
        fish.Click();
        until = Runtime.Clock.Time + 90;
        while (Runtime.Clock.Time < until && _inventory.GetItemCount(cooked) == before)
        {
            if (_inventory.OfferedButton is { } offered && offered != menu.Object)
            {
                _hands.Tap(Key.E);
            }

            yield return Wait.Seconds(1f);
        }

        if (_inventory.GetItemCount(cooked) > before)
        {
            Report.Meals++;
        }
    }

    private IEnumerator SleepInHammock()
    {
        if (VolumeOf("Hammock") is not { } volume)
        {
            yield break;
        }

        // The hammock only takes a player who is a little tired (the sleep bar under nine tenths): until then the bot waits.
        var until = Runtime.Clock.Time + 120;
        while (Runtime.Clock.Time < until && _hud.playerStats is { sleepValue: > 0.89f })
        {
            yield return Wait.Seconds(1f);
        }

        yield return WalkTo(() => volume.Position, 0.3f, 12f);
        until = Runtime.Clock.Time + 3;
        while (Runtime.Clock.Time < until && !_inventory.imSleep)
        {
            _hands.Tap(Key.E);
            yield return Wait.Seconds(0.5f);
        }

        if (!_inventory.imSleep)
        {
            Runtime.Log.Info($"Bot {settings.Name}: the hammock did not take it (sleep {_hud.playerStats?.sleepValue:0.00}, {Flat(_me.Transform.Position - volume.Position).Length():0.0} m from it).");
            yield break;
        }

        until = Runtime.Clock.Time + 120;
        while (Runtime.Clock.Time < until && _inventory.imSleep)
        {
            yield return Wait.Seconds(0.5f);
        }

        Report.Nights++;
    }

    private IEnumerator FightShark()
    {
        var spear = false;
        yield return TakeInHand(n => n.StartsWith("Spear", StringComparison.Ordinal), held => spear = held);
        var gun = false;
        if (!spear)
        {
            yield return TakeInHand(n => n == "Gun", held => gun = held);
        }

        if (!spear && !gun)
        {
            yield break;
        }

        var reach = spear ? SpearReach : GunReach;
        var until = Runtime.Clock.Time + settings.SharkFightSeconds;
        var lastStrike = double.NegativeInfinity;
        var closest = float.PositiveInfinity;
        var strikes = 0;
        var nearestAim = float.PositiveInfinity;
        var tools = _me.Object.GetInChildren<Sea.Tools>();
        var bleeding = false;
        while (Runtime.Clock.Time < until)
        {
            if (Runtime.Objects.FindComponent<Shark>() is not { IsDestroyed: false } shark || shark.Health <= 0f)
            {
                yield return Wait.Seconds(0.5f);
                continue;
            }

            // The bot's own blow that meets the shark shows its blood where it struck.
            var blood = tools?.bloodHit is { ActiveSelf: true };
            if (blood && !bleeding)
            {
                Report.SharkHits++;
            }

            bleeding = blood;

            // Towards the shark, but never off the deck: at the edge the bot waits for it to come close.
            var at = shark.Transform.Position;
            var edge = RaftMiddle + (Vector3.Normalize(new Vector3(at.X - RaftMiddle.X, 0f, at.Z - RaftMiddle.Z) + new Vector3(1e-4f, 0f, 0f)) * settings.RaftRadius);
            var walk = Flat(_me.Transform.Position - edge).Length() > 0.6f && !_me.swimming;
            if (walk)
            {
                _hands.Hold(Key.W);
            }
            else
            {
                _hands.Release(Key.W);
            }

            // The shark turns and dives: a blow goes as soon as the view is roughly on it.
            var aimed = Steer(at, pitch: true, within: 12f);
            closest = MathF.Min(closest, Vector3.Distance(Eye.Position, at));
            if (Vector3.Distance(Eye.Position, at) < reach)
            {
                nearestAim = MathF.Min(nearestAim, MathF.Max(MathF.Abs(HeadingTo(at)), MathF.Abs(PitchTo(at))));
            }
            if (aimed && Vector3.Distance(Eye.Position, at) < reach && Runtime.Clock.Time - lastStrike > 0.4)
            {
                _hands.Tap(Key.E);
                lastStrike = Runtime.Clock.Time;
                strikes++;
            }

            yield return null;
        }

        _hands.Release(Key.W);
        Runtime.Log.Info($"Bot {settings.Name}: fought the shark ({strikes} strikes, {Report.SharkHits} hits so far, closest {closest:0.0} m, best aim in reach {nearestAim:0}°).");
    }

    private IEnumerator LeaveAndReturn()
    {
        if (Runtime.Objects.FindComponent<GameMenu>() is not { } menu)
        {
            yield break;
        }

        _hands.Tap(Key.Escape);
        yield return Wait.Seconds(0.3f);
        if (!menu.IsOpen || menu.panel!.GetAllInChildren<UiButton>().FirstOrDefault(b => b.Object.Name == "LeaveRoom") is not { } leave)
        {
            if (menu.IsOpen)
            {
                _hands.Tap(Key.Escape);
            }

            yield break;
        }

        // Out of the game scene the plan waits, and the road brings the bot back in.
        Report.Returns++;
        Runtime.Log.Info($"Bot {settings.Name}: leaving the room, to come back.");
        leave.Click();
        yield return Wait.Seconds(30f);
    }
}
