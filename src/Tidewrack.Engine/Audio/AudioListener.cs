using Tidewrack.Engine.Objects;

namespace Tidewrack.Engine.Audio;

/// <summary>
/// Where the player's ears are (put on the camera the player sees through). Sounds placed in the world are heard
/// fainter with distance and from the side they come from; the listener enabled last is the one heard through.
/// </summary>
public sealed class AudioListener : Component
{
    protected override void OnEnabled() => AudioOutput.Of(Runtime).Listen(this);

    protected override void OnDisabled() => AudioOutput.Of(Runtime).Unlisten(this);
}
