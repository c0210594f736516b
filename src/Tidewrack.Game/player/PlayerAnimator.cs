using Tidewrack.Engine.Animation;
using Tidewrack.Game.Platform.Network;
using Tidewrack.Rooms.Protocol;

namespace Tidewrack.Game.Player;

/// <summary>
/// Carries the owner's animation parameters to the other peers' copies in the character's state stream; a copy
/// sets them on its model as they come, without damping, so it moves as the owner's does.
/// </summary>
public sealed class PlayerAnimator : NetworkBehaviour
{
    public ModelAnimator? animator;

    private static readonly string[] Bools = ["water", "sleep", "jump", "climb"];
    private static readonly string[] Floats = ["look", "turn", "vertical", "horizontal", "work"];

    private static readonly IReadOnlyList<NetValueType> Layout =
    [
        NetValueType.Bool, NetValueType.Bool, NetValueType.Bool, NetValueType.Bool,
        NetValueType.Float, NetValueType.Float, NetValueType.Float, NetValueType.Float, NetValueType.Float,
        NetValueType.Bool,
    ];

    public ModelAnimator? CurrentAnimator
    {
        get => animator;
        set => animator = value;
    }

    public override IReadOnlyList<NetValueType> StateLayout => Layout;

    /// <summary>Without a model yet the values are still written (the stream's layout is fixed), as the model's rest.</summary>
    public override void WriteState(StateWriter writer)
    {
        ArgumentNullException.ThrowIfNull(writer);
        var a = animator;
        foreach (var name in Bools)
        {
            writer.Write(a?.GetBool(name) ?? false);
        }

        foreach (var name in Floats)
        {
            writer.Write(a?.GetFloat(name) ?? 0f);
        }

        writer.Write(a?.GetBool("fly") ?? false);
    }

    /// <summary>Reads every value in order; a copy without a model yet drops them.</summary>
    public override void ReadState(StateReader reader)
    {
        ArgumentNullException.ThrowIfNull(reader);
        var a = animator;
        foreach (var name in Bools)
        {
            var v = reader.ReadBool();
            a?.SetBool(name, v);
        }

        foreach (var name in Floats)
        {
            var v = reader.ReadFloat();
            a?.SetFloat(name, v);
        }

        var fly = reader.ReadBool();
        a?.SetBool("fly", fly);
    }
}
