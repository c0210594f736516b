namespace Tidewrack;

internal static class Program
{
    private static int Main(string[] args)
    {
        Console.WriteLine("Tidewrack");
        return args.Length >= 0 ? 0 : 1;
    }
}
