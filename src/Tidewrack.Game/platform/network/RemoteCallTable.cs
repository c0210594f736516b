using Tidewrack.Rooms.Protocol;

namespace Tidewrack.Game.Platform.Network;

/// <summary>
/// The methods of one behaviour that other peers may call, registered by name with their argument types. A call from
/// the wire runs only through this table, never by looking a method up by its name.
/// </summary>
public sealed class RemoteCallTable
{
    private readonly Dictionary<string, Entry> _entries = new(StringComparer.Ordinal);

    public IReadOnlyCollection<Entry> Entries => _entries.Values;

    public bool Contains(string method) => _entries.ContainsKey(method);

    public void Add(string name, Action<RemoteCallInfo> handler) =>
        Register(name, [], 0, (_, info) => handler(info));

    public void Add<T1>(string name, Action<T1, RemoteCallInfo> handler) =>
        Register(name, [Type<T1>()], 1, (a, info) => handler(NetValues.To<T1>(a[0]), info));

    public void Add<T1, T2>(string name, Action<T1, T2, RemoteCallInfo> handler) =>
        Register(name, [Type<T1>(), Type<T2>()], 2, (a, info) => handler(NetValues.To<T1>(a[0]), NetValues.To<T2>(a[1]), info));

    public void Add<T1, T2, T3>(string name, Action<T1, T2, T3, RemoteCallInfo> handler) =>
        Register(name, [Type<T1>(), Type<T2>(), Type<T3>()], 3, (a, info) => handler(NetValues.To<T1>(a[0]), NetValues.To<T2>(a[1]), NetValues.To<T3>(a[2]), info));

    public void Add<T1, T2, T3, T4>(string name, Action<T1, T2, T3, T4, RemoteCallInfo> handler) =>
        Register(name, [Type<T1>(), Type<T2>(), Type<T3>(), Type<T4>()], 4, (a, info) => handler(NetValues.To<T1>(a[0]), NetValues.To<T2>(a[1]), NetValues.To<T3>(a[2]), NetValues.To<T4>(a[3]), info));

    /// <summary>A method whose last argument may be left out; the handler then gets <paramref name="missing"/>.</summary>
    public void AddWithOptionalLast<T1, T2, T3>(string name, T3 missing, Action<T1, T2, T3, RemoteCallInfo> handler) =>
        Register(name, [Type<T1>(), Type<T2>(), Type<T3>()], 2, (a, info) => handler(NetValues.To<T1>(a[0]), NetValues.To<T2>(a[1]), a.Count > 2 ? NetValues.To<T3>(a[2]) : missing, info));

    /// <summary>Runs the call when the method is registered and the arguments fit; otherwise says why not.</summary>
    public bool TryInvoke(string method, IReadOnlyList<NetValue> arguments, RemoteCallInfo info, out string? problem)
    {
        if (!_entries.TryGetValue(method, out var entry))
        {
            problem = $"\"{method}\" is not a remote-call target here";
            return false;
        }
        if (!entry.Accepts(arguments))
        {
            problem = $"\"{method}\" got arguments of the wrong number or types";
            return false;
        }
        problem = null;
        entry.Invoke(arguments, info);
        return true;
    }

    private void Register(string name, NetValueType[] types, int required, Action<IReadOnlyList<NetValue>, RemoteCallInfo> invoke)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (!_entries.TryAdd(name, new Entry(name, types, required, invoke)))
        {
            throw new InvalidOperationException($"\"{name}\" is registered twice.");
        }
    }

    private static NetValueType Type<T>() => NetValues.TypeOf(typeof(T));

    /// <summary>One registered method.</summary>
    public sealed record Entry(string Name, IReadOnlyList<NetValueType> Arguments, int RequiredArguments, Action<IReadOnlyList<NetValue>, RemoteCallInfo> Invoke)
    {
        public bool Accepts(IReadOnlyList<NetValue> arguments)
        {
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
}
