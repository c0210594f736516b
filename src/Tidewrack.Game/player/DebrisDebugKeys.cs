using System.Numerics;
using Tidewrack.Engine.Input;
using Tidewrack.Engine.UI;
using Tidewrack.Game.Platform.Network;
using Tidewrack.Game.Sea;

namespace Tidewrack.Game.Player;

/// <summary>
/// N lays a barrel and a plank on the water for trying the hook out without waiting for the sea to bring something:
/// with the local player's hook lying on the water, just upstream of it, so that they drift onto it one after the
/// other; otherwise ahead of where the player looks, a little upstream, so that the drift carries them across the line
/// of the view about when a hook thrown at once comes back along it. Only with --debug, and only on the room's master,
/// who makes all debris.
/// </summary>
public sealed class DebrisDebugKeys : NetworkBehaviour
{
    /// <summary>How far ahead of the player, along the view, the barrel comes; the plank lies a little further.</summary>
    public float ahead = 10f;

    /// <summary>Seconds from the key to a full throw's hook coming back past them.</summary>
    public float lead = 4.2f;

    // Where the sea's own routine lays its debris: just under the surface, to bob up.
    private const float SpawnHeight = -0.5f;

    // The way everything afloat drifts.
    private static readonly Vector3 Downstream = Vector3.Normalize(new Vector3(-1f, 0f, -1f));

    private UiEventSystem? _ui;

    protected override void Wake() => _ui = UiSystem.Of(Runtime).Events;

    protected override void Tick()
    {
        if (!PlayerDebugKeys.AreOn(Runtime) || _ui?.IsTyping == true || !Runtime.Input.WasKeyPressed(Key.N))
        {
            return;
        }

        Lay();
    }

    /// <summary>Creates the two pieces for everyone, as the sea's own routine would; nothing on a guest or without a player.</summary>
    public void Lay()
    {
        if (!Network.IsMasterClient || PlayerStatics.Of(Runtime).LocalPlayer is not { } player)
        {
            return;
        }

        var hook = player.Get<Hook>();
        if (hook is { cantHook: true, Current: { Float.isHooked: true } landed })
        {
            // Onto the hook: the barrel in about two seconds, the plank a little after it.
            var on = landed.Transform.Position;
            Lay("Barrel", new Vector3(on.X, SpawnHeight, on.Z), 2f);
            Lay("Wood", new Vector3(on.X, SpawnHeight, on.Z), 3.5f);
            return;
        }

        var view = hook?.tCamera?.Forward ?? player.Transform.Forward;
        var flat = new Vector3(view.X, 0f, view.Z);
        flat = flat.LengthSquared() > 1e-4f ? Vector3.Normalize(flat) : Vector3.UnitZ;
        var side = new Vector3(flat.Z, 0f, -flat.X);
        var at = new Vector3(player.Transform.Position.X, SpawnHeight, player.Transform.Position.Z);
        Lay("Barrel", at + (flat * ahead), lead);
        Lay("Wood", at + (flat * (ahead + 2f)) + (side * 0.3f), lead);
    }

    /// <summary>Lays a piece where the drift brings it to <paramref name="where"/> after <paramref name="seconds"/>.</summary>
    private void Lay(string debris, Vector3 where, float seconds)
    {
        var upstream = DebrisCatalogue.Shipped.TryGet(debris, out var record) ? -Downstream * (record.Speed * seconds) : Vector3.Zero;
        Network.Instantiate(DebrisRecord.TemplatePrefix + debris, where + upstream, Quaternion.Identity);
    }
}
