namespace Tidewrack.Backend.Mail;

/// <summary>The address reset links start with: the configured public address, else the first bound one.</summary>
public sealed class ResetLinkBase
{
    private string _value = "http://127.0.0.1";

    public string Get() => _value;

    internal void Set(string value) => _value = value.TrimEnd('/');
}
