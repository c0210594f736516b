using System.Collections;
using System.Globalization;
using Tidewrack.Engine.Drawing;
using Tidewrack.Engine.Physics;
using Tidewrack.Engine.Routines;
using Tidewrack.Game.Content.Sounds;
using Tidewrack.Game.Platform.Network;

namespace Tidewrack.Game.Building;

/// <summary>Placing, removing with its refund, the master's refusals, and leaving the room.</summary>
public sealed partial class Building
{
    public const string NoRightToBuildKey = "BUILDNORIGHT";
    public const string NoRightToRemoveKey = "REMOVENORIGHT";

    /// <summary>The five resources a removed block gives half of back, in the order the feed tells them.</summary>
    public static readonly IReadOnlyList<string> RefundOrder = ["Rope", "Wood", "Log", "Scrap", "Leaves"];

    /// <summary>The place button: with the right to build, <see cref="Build"/>; without it the player is told so.</summary>
    public void BuildingClick()
    {
        if (!CanBuild)
        {
            _feed.Add(Text(NoRightToBuildKey));
            GameSound.Play(Runtime, SoundNames.Refuse);
            return;
        }
        Build();
    }

    /// <summary>
    /// On a green ghost, with an item of the block left: asks the master for the block and spends one item. The last
    /// one spent (or none left) ends build mode and withdraws the hammer.
    /// </summary>
    public void Build()
    {
        if (!GhostIsBuildable || currentObject is null || inventory is null)
        {
            if (currentObject is not null)
            {
                // A click on a red ghost: nothing is built, and the player hears that.
                GameSound.Play(Runtime, SoundNames.Refuse);
            }
            return;
        }
        var name = buildingElements[currentIndex].name;
        if (inventory.GetItemCount(name) > 0)
        {
            inventory.SetItemCount(name, -1);
            BlocksPlaced++;
            GameSound.PlayAt(Runtime, SoundNames.BlockPlace, currentPreview?.Position ?? Transform.Position);
            StartRoutine(CanBuilding(currentObject.name, currentPosition, currentRotation), "CanBuilding");
        }
        if (inventory.GetItemCount(name) <= 0)
        {
            IsBuilding = false;
            inventory.HideHammer();
        }
    }

    private IEnumerator CanBuilding(string name, System.Numerics.Vector3 position, System.Numerics.Vector3 rotation)
    {
        // A request that could not even be sent (the room is being left) keeps its item.
        if (gameManager?.RequestBlock(name, position, rotation, paid: true) != true)
        {
            inventory?.TakeItem(name, 1);
        }
        yield return Wait.Seconds(0.1f);
    }

    /// <summary>
    /// The crowbar's press, with the right to remove: the block the camera looks at vanishes here at once, the master is
    /// asked to remove it, and half of each of its five costs comes back (a line in the feed for each, also for none).
    /// </summary>
    public void RemoveClick()
    {
        if (!CanDestroy)
        {
            _feed.Add(Text(NoRightToRemoveKey));
            GameSound.Play(Runtime, SoundNames.Refuse);
            return;
        }
        var eye = cam ??= Scene.MainCamera.Find(Runtime)?.Transform;
        if (eye is null || !Runtime.Physics.RayCast(eye.Position, eye.Forward, RemoveReach, layerRemove, out var removing))
        {
            return;
        }
        var target = removing.Object.Get<NetworkIdentity>() is null ? removing.Object.GetInParents<NetworkIdentity>()?.Object : removing.Object;
        if (target is null || IsOwnCharacter(target) || target.Get<NetworkIdentity>() is not { ViewId: > 0 } identity)
        {
            return;
        }
        hit = removing;
        if (target.Get<MeshDrawer>() is { } drawer && target.Get<ColliderShape>() is not null)
        {
            drawer.Enabled = false;
            foreach (var collider in target.GetAll<ColliderShape>())
            {
                collider.Enabled = false;
            }
        }
        gameManager?.CallRpcRemove(target.Name, target.Transform.LocalPosition, identity.ViewId);
        GameSound.PlayAt(Runtime, SoundNames.BlockRemove, target.Transform.Position);
        if (target.Get<IPlacedBlock>()?.ItemView is { } record && inventory is not null)
        {
            int[] costs = [record.ropesCount, record.woodCount, record.logCount, record.scrapCount, record.leavesCount];
            for (var i = 0; i < RefundOrder.Count; i++)
            {
                var n = costs[i] / 2;
                inventory.TakeItem(RefundOrder[i], n);
                _feed.Add(Text(RefundOrder[i]) + " +" + n.ToString(CultureInfo.InvariantCulture));
            }
        }
    }

    /// <summary>The master refused a placement this player asked for: the player hears why, and an item spent on it comes back.</summary>
    private void GiveBack(string name, PlacementRefusal why, bool paid)
    {
        _feed.Add(Text(PlacementRefusals.TextKey(why)));
        GameSound.Play(Runtime, SoundNames.Refuse);
        if (!paid || inventory is null || !BlockCatalogue.Shipped.TryGet(name, out _))
        {
            return;
        }
        inventory.TakeItem(name, 1);
        _feed.Add(Text(name) + " +1");
    }

    /// <summary>The leave button: the master saves the world first; the room is left a moment later.</summary>
    public void LeaveGame()
    {
        if (Network.IsMasterClient)
        {
            gameManager?.SaveData();
        }
        StopRoutine("Leave");
        StartRoutine(Leave(), "Leave");
    }

    private IEnumerator Leave()
    {
        yield return Wait.Seconds(LeaveDelay);
        Network.LeaveRoom();
    }
}
