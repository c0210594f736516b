using Tidewrack.Rooms.Protocol;

namespace Tidewrack.Rooms.Manifest;

/// <summary>
/// A method that may be called remotely: its argument types (the last ones may be optional), allowed targets, and how
/// often one peer may call it (no limit of its own when null: the connection's allowance for calls still holds).
/// </summary>
public sealed record RemoteCallRule(string Name, IReadOnlyList<NetValueType> Arguments, int RequiredArguments, IReadOnlySet<RpcTarget> Targets, CallRate? Rate = null)
{
    public bool Accepts(IReadOnlyList<NetValue> arguments)
    {
        ArgumentNullException.ThrowIfNull(arguments);
        if (arguments.Count < RequiredArguments || arguments.Count > Arguments.Count)
        {
            return false;
        }
        for (var i = 0; i < arguments.Count; i++)
        {
            if (arguments[i].Type != Arguments[i])
            {
                return false;
            }
        }
        return true;
    }
}
