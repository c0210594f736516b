using Tidewrack.Engine.Objects;
using Tidewrack.Engine.Physics;
using Tidewrack.Game.Platform.Network;
using Tidewrack.Game.Scene;
using Tidewrack.Rooms.Protocol;

namespace Tidewrack.Game.Player;

/// <summary>
/// Makes each copy of a character fit its peer. Another peer's copy loses what only the owner needs (camera,
/// input, survival values, the pickup volume), shows the owner's nickname over its head, and moves only as the
/// owner's copy does. The owner's copy puts its own model on the own-body layer and keeps its name from turning.
/// </summary>
public sealed class PlayerSetup : NetworkBehaviour
{
    /// <summary>Objects of the scene that stand in until the local player's own camera is there.</summary>
    public const string SceneCameraTag = "SceneCamera";

    public List<Component> localComponents = [];
    public List<SceneObject> localObjects = [];
    public List<SceneObject> character1 = [];
    public List<SceneObject> character2 = [];
    public NameTag? nickname;
    public ColliderShape? trigger;

    protected override void Wake()
    {
        var identity = Identity;
        if (identity is not null && identity.ViewId != 0 && !identity.IsMine)
        {
            SetUpCopy(identity);
        }
        else
        {
            SetUpOwn();
        }
    }

    private void SetUpCopy(NetworkIdentity identity)
    {
        foreach (var c in localComponents)
        {
            c.Enabled = false;
        }

        foreach (var o in localObjects)
        {
            o.SetActive(false);
        }

        trigger?.Enabled = false;
        nickname?.text = Network.Player(identity.Owner)?.Nickname ?? "";

        // Its place comes from the owner: its body only follows.
        if (Get<PlayerMotor>() is { } motor)
        {
            motor.followsOwner = true;
            motor.IsKinematic(true);
        }
    }

    private void SetUpOwn()
    {
        var skin = Network.LocalPlayer?.TryGet("Skin", out var value) == true && value.Type == NetValueType.Int ? value.AsInt() : 0;
        foreach (var o in skin == 1 ? character1 : character2)
        {
            o.Layer = GameLayers.OwnBody;
            foreach (var child in o.Transform.Children)
            {
                child.Object.Layer = GameLayers.OwnBody;
                if (child.ChildCount > 0)
                {
                    child.GetChild(0).Object.Layer = GameLayers.OwnBody;
                }
            }
        }

        if (nickname?.Get<NickToFace>() is { } face)
        {
            face.Enabled = false;
        }

        foreach (var stand in Runtime.Objects.FindAllWithTag(SceneCameraTag))
        {
            stand.SetActive(false);
        }
    }
}
