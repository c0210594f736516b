using Tidewrack.Rooms.Protocol;

namespace Tidewrack.Rooms.Manifest;

/// <summary>A template peers may create, and the layout of its state stream (none when it streams nothing).</summary>
public sealed record TemplateRule(string Name, IReadOnlyList<NetValueType>? Stream)
{
    public bool AcceptsStream(IReadOnlyList<NetValue> values)
    {
        ArgumentNullException.ThrowIfNull(values);
        if (Stream is null || values.Count != Stream.Count)
        {
            return false;
        }
        for (var i = 0; i < values.Count; i++)
        {
            if (values[i].Type != Stream[i])
            {
                return false;
            }
        }
        return true;
    }
}
