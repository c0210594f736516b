using Tidewrack.Engine.Core;
using Tidewrack.Engine.Objects;
using Tidewrack.Game.Platform.Network;
using Tidewrack.Rooms.Protocol;

namespace Tidewrack.Game.World;

/// <summary>
/// The room's hour of the day ("DayClock"): the master creates it and streams its hour; every peer moves it on with
/// its own game clock between the master's words and takes the master's hour when one comes, so everyone aboard sees
/// the same sky. The room keeps the last hour streamed, so a player who joins late starts at the room's hour.
/// </summary>
public sealed class DayClock : NetworkBehaviour
{
    public const string TemplateName = "DayClock";

    private static readonly NetValueType[] Layout = [NetValueType.Float];

    /// <summary>The hour of the day, 0 to 24.</summary>
    public float hour = DayCycle.FirstHour;

    public override IReadOnlyList<NetValueType> StateLayout => Layout;

    public static void Register(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        runtime.Templates.Register(TemplateName, obj =>
        {
            obj.Add(new NetworkIdentity());
            obj.Add(new DayClock());
        });
    }

    /// <summary>On the master: moves the day on by some hours (the debug key; everyone follows).</summary>
    public void Skip(float hours)
    {
        if (IsMine)
        {
            hour = DayCycle.Wrap(hour + hours);
        }
    }

    public override void WriteState(StateWriter writer)
    {
        ArgumentNullException.ThrowIfNull(writer);
        writer.Write(hour);
    }

    public override void ReadState(StateReader reader)
    {
        ArgumentNullException.ThrowIfNull(reader);
        var heard = reader.ReadFloat();
        // Anything but an hour of the day is ignored rather than shown as a broken sky.
        if (float.IsFinite(heard) && heard >= 0f && heard <= 24f)
        {
            hour = heard;
        }
    }

    protected override void Wake() => Runtime.Objects.FindComponent<DaySky>()?.Follow(this);

    protected override void Tick() => hour = DayCycle.Advance(hour, Runtime.Clock.FrameTime);
}
