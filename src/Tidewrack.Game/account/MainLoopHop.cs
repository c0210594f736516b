using System.Runtime.CompilerServices;
using Tidewrack.Engine.Core;

namespace Tidewrack.Game.Account;

/// <summary>Awaiting it continues on the runtime's main loop, whatever thread the await ran on.</summary>
internal readonly struct MainLoopHop(GameRuntime runtime) : INotifyCompletion
{
    public MainLoopHop GetAwaiter() => this;

    public bool IsCompleted => false;

    public void OnCompleted(Action continuation) => runtime.Post(continuation);

    public void GetResult()
    {
    }
}
