using Tidewrack.Engine.Core;

namespace Tidewrack.Engine.Drawing;

/// <summary>
/// Everything one runtime draws: the running cameras, lights, meshes, lines, effects and seas (each registers
/// itself while it runs), the scene-wide render settings, and the UI draw lists of the frame. The window reads
/// it in the frame's render moment; headless it is only data. Both UI lists are emptied at the start of every
/// frame: the UI fills <see cref="Ui"/> during the frame, debug displays fill <see cref="Overlay"/>, drawn on top.
/// </summary>
public sealed class DrawingWorld : IRuntimeSystem
{
    private readonly List<Camera> _sortedCameras = [];

    public RenderSettings Settings { get; } = new();

    public UiDrawList Ui { get; } = new();

    public UiDrawList Overlay { get; } = new();

    public FrameTimings Timings { get; } = new();

    public DrawSet<Camera> Cameras { get; } = new();

    public DrawSet<DirectionalLight> Lights { get; } = new();

    public DrawSet<PointLight> PointLights { get; } = new();

    public DrawSet<MeshDrawer> Meshes { get; } = new();

    public DrawSet<LineDrawer> Lines { get; } = new();

    public DrawSet<ParticleBurst> Bursts { get; } = new();

    public DrawSet<SeaSurface> Seas { get; } = new();

    /// <summary>The light of the scene: the first running directional light, or none.</summary>
    public DirectionalLight? Sun => Lights.Count > 0 ? Lights[0] : null;

    int IRuntimeSystem.Order => int.MinValue;

    /// <summary>Running cameras in drawing order: by depth, then in the order they started.</summary>
    public IReadOnlyList<Camera> CamerasInOrder()
    {
        _sortedCameras.Clear();
        foreach (var camera in Cameras)
        {
            // Insertion keeps the starting order among equal depths; there are only a few cameras.
            var i = _sortedCameras.Count;
            while (i > 0 && _sortedCameras[i - 1].Depth > camera.Depth)
            {
                i--;
            }

            _sortedCameras.Insert(i, camera);
        }

        return _sortedCameras;
    }

    void IRuntimeSystem.EarlyFrame()
    {
        Ui.Clear();
        Overlay.Clear();
    }

    internal void Add(Camera camera) => Cameras.Add(camera);

    internal void Remove(Camera camera) => Cameras.Remove(camera);

    internal void Add(DirectionalLight light) => Lights.Add(light);

    internal void Remove(DirectionalLight light) => Lights.Remove(light);

    internal void Add(PointLight light) => PointLights.Add(light);

    internal void Remove(PointLight light) => PointLights.Remove(light);

    internal void Add(MeshDrawer mesh) => Meshes.Add(mesh);

    internal void Remove(MeshDrawer mesh) => Meshes.Remove(mesh);

    internal void Add(LineDrawer line) => Lines.Add(line);

    internal void Remove(LineDrawer line) => Lines.Remove(line);

    internal void Add(ParticleBurst burst) => Bursts.Add(burst);

    internal void Remove(ParticleBurst burst) => Bursts.Remove(burst);

    internal void Add(SeaSurface sea) => Seas.Add(sea);

    internal void Remove(SeaSurface sea) => Seas.Remove(sea);
}
