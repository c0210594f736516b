namespace Tidewrack.Backend;

/// <summary>The service's version; clients accept a service whose API major version equals theirs.</summary>
public static class BackendVersion
{
    public const string Current = "1.0.0";
    public const int ApiMajor = 1;
}
