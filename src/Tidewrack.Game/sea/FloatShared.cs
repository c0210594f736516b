using Tidewrack.Engine.Core;

namespace Tidewrack.Game.Sea;

/// <summary>The values every floating object of one runtime shares: the hook's reel speed and the automatic reeling switch.</summary>
public sealed class FloatShared
{
    public int hookSpeed;

    public bool autoHook;

    public static FloatShared Of(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        return runtime.Statics.Get<FloatShared>();
    }
}
