using Tidewrack.Engine.Drawing;
using Tidewrack.Engine.Objects;
using Tidewrack.Engine.Physics;
using Tidewrack.Game.Scene;

namespace Tidewrack.Game.Building;

/// <summary>
/// On a ghost and on its support probe: collects what the trigger volume touches (raft parts on layer 0, the water
/// on layer 4). The ghost itself (not <see cref="second"/>) decides every frame, by its sort's rule, whether the block
/// may stand there, and paints its graphics green or red.
/// </summary>
public sealed class PreviewObject : Component
{
    /// <summary>Colliders on layer 0 now inside the volume.</summary>
    public List<ColliderShape> col = [];

    public Material? previewRed;
    public Material? previewGreen;

    /// <summary>4 while the water is inside the volume, else 0.</summary>
    public int checkLayer;

    public bool isBuildable;

    /// <summary>Set by the builder where the master would refuse the block (too far from the raft, into a block): then it is red.</summary>
    public bool wouldBeRefused;

    // Authored on the template.
    public bool second;
    public PreviewObject? childCollider;
    public Transform? graphics;
    public ObjectSorts sort;

    private bool? _painted;

    public bool IsBuildiable => isBuildable;

    /// <summary>The rule of each sort: c is what is inside the volume, p what the probe touches, w whether the water is in the volume.</summary>
    public static bool Verdict(ObjectSorts sort, int c, int p, bool w) => sort switch
    {
        ObjectSorts.foundation => c == 0 && w,
        ObjectSorts.roof or ObjectSorts.hoist_area => c == 0 && p > 0 && !w,
        ObjectSorts.defense => c == 0 && p > 0 && w,
        ObjectSorts.hoist => c == 1 && p > 0,
        ObjectSorts.fence => c > 0 && p == 0,
        _ => c == 0 && p > 0,
    };

    protected override void Wake()
    {
        var materials = PreviewMaterials.Of(Runtime);
        previewRed = materials.Load(PreviewMaterials.Red);
        previewGreen = materials.Load(PreviewMaterials.Green);
    }

    protected override void Tick()
    {
        if (second)
        {
            return;
        }

        isBuildable = !wouldBeRefused && Verdict(sort, col.Count, childCollider?.col.Count ?? 0, checkLayer == GameLayers.Water);
        if (_painted == isBuildable || graphics is null)
        {
            return;
        }

        _painted = isBuildable;
        var look = isBuildable ? previewGreen : previewRed;
        foreach (var drawer in graphics.Object.GetAllInChildren<MeshDrawer>(includeInactive: true))
        {
            for (var i = 0; i < drawer.Materials.Count; i++)
            {
                drawer.Materials[i] = look!;
            }
        }
    }

    protected override void TriggerEnter(ColliderShape other)
    {
        var layer = other.Object.Layer;
        if (layer == GameLayers.Default)
        {
            col.Add(other);
        }
        else if (layer == GameLayers.Water)
        {
            checkLayer = GameLayers.Water;
        }
    }

    protected override void TriggerExit(ColliderShape other)
    {
        var layer = other.Object.Layer;
        if (layer == GameLayers.Default)
        {
            col.Remove(other);
        }
        else if (layer == GameLayers.Water)
        {
            // Even if other water is still inside: the rule is that simple.
            checkLayer = 0;
        }
    }
}
