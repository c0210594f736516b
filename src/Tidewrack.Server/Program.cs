namespace Tidewrack.Server;

internal static class Program
{
    private static int Main(string[] args)
    {
        Console.WriteLine("Tidewrack server");
        return args.Length >= 0 ? 0 : 1;
    }
}
