using BenchmarkDotNet.Running;

namespace Tidewrack.Benchmarks;

internal static class Program
{
    private static void Main(string[] args)
    {
        // The relay benchmarks start this program again as the server process they measure and as the load processes.
        if (args.Length > 0 && args[0] == Rooms.RelayServerProcess.Command)
        {
            Rooms.RelayServerProcess.Run(args[1..]);
            return;
        }
        if (args.Length > 0 && args[0] == Rooms.LoadGeneratorProcess.Command)
        {
            Rooms.LoadGeneratorProcess.Run(args[1..]);
            return;
        }
        // The attacks on the account service start this program again as the attacked service.
        if (args.Length > 0 && args[0] == Backend.Attacks.AttackServerProcess.Command)
        {
            Backend.Attacks.AttackServerProcess.Run(args[1..]);
            return;
        }
        if (args.Length > 0 && args[0] == Backend.Attacks.AttackProbe.Command)
        {
            Backend.Attacks.AttackProbe.Run(args[1..]);
            return;
        }
        if (args.Length > 0 && args[0] == Rooms.Attacks.RoomAttacks.Command)
        {
            Rooms.Attacks.RoomAttacks.Run(args[1..]);
            return;
        }
        if (args.Length > 0 && args[0] == Game.RaftFrameRun.Command)
        {
            Game.RaftFrameRun.Run(args[1..]);
            return;
        }
        if (args.Length > 0 && args[0] == Game.FullRoomFrameRun.Command)
        {
            Game.FullRoomFrameRun.Run(args[1..]);
            return;
        }
        if (args.Length > 0 && args[0] == Game.RebuildProbe.Command)
        {
            Game.RebuildProbe.Run(args[1..]);
            return;
        }
        if (args.Length > 0 && args[0] == Rooms.DirectoryProbe.Command)
        {
            Rooms.DirectoryProbe.Run(args[1..]);
            return;
        }
        // Rooms of bots on the dedicated server: not a BenchmarkDotNet run but a load with its own figures.
        if (args.Length > 0 && args[0] == Load.BotLoad.Command)
        {
            Load.BotLoad.Run(args[1..]);
            return;
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
