using System.Numerics;
using Tidewrack.Engine.Objects;

namespace Tidewrack.Engine.Drawing;

/// <summary>
/// The drawn sea: a surface around y = 0 that follows the camera to the horizon, moved by <see cref="Waves"/>,
/// reflecting the sky and the sun. Only a picture: everything the game decides uses the plane y = 0.
/// </summary>
public sealed class SeaSurface : Component
{
    public List<SeaWave> Waves { get; } =
    [
        SeaWave.Toward(20f, 19f, 0.17f),
        SeaWave.Toward(-38f, 11.5f, 0.1f),
        SeaWave.Toward(72f, 7.2f, 0.06f),
        SeaWave.Toward(145f, 4.6f, 0.035f),
        SeaWave.Toward(-95f, 3.1f, 0.022f),
        SeaWave.Toward(48f, 1.9f, 0.012f),
    ];

    /// <summary>Colour of deep water looked straight into.</summary>
    public Colour DeepColour { get; set; } = new(0.03f, 0.18f, 0.29f);

    /// <summary>Colour of light scattered in the water, seen through thin crests.</summary>
    public Colour ScatterColour { get; set; } = new(0.08f, 0.5f, 0.52f);

    public Colour FoamColour { get; set; } = new(0.92f, 0.96f, 0.98f);

    /// <summary>How much foam gathers on the crests (0 none).</summary>
    public float Foam { get; set; } = 0.6f;

    /// <summary>Scales every wave's height (0 flat, 1 as authored).</summary>
    public float WaveScale { get; set; } = 1f;

    /// <summary>Scales how fast the waves move.</summary>
    public float WaveSpeed { get; set; } = 1f;

    /// <summary>Strength of the small ripples drawn on top of the waves.</summary>
    public float Ripples { get; set; } = 1f;

    /// <summary>How far the surface reaches from the camera, in metres.</summary>
    public float Extent { get; set; } = 2500f;

    /// <summary>
    /// The waves repeat over squares of this many metres (each wave is nudged to fit, see <see cref="SeaWave.SnappedTo"/>).
    /// </summary>
    public float TileSize { get; set; } = 64f;

    /// <summary>The waves as drawn: fitted to the tile.</summary>
    public IEnumerable<SeaWave> DrawnWaves => Waves.Select(w => w.SnappedTo(TileSize));

    /// <summary>The drawn height of the sea at a point (visual only; the game's sea level is 0).</summary>
    public float HeightAt(float x, float z, float time) => Sample(x, z, time, out _);

    /// <summary>The drawn surface's unit normal at a point.</summary>
    public Vector3 NormalAt(float x, float z, float time)
    {
        Sample(x, z, time, out var slope);
        return Vector3.Normalize(new Vector3(-slope.X, 1f, -slope.Y));
    }

    private float Sample(float x, float z, float time, out Vector2 slope)
    {
        var h = 0f;
        slope = Vector2.Zero;
        var t = time * WaveSpeed;
        foreach (var wave in Waves)
        {
            h += wave.SnappedTo(TileSize).Height(x, z, t, out var s);
            slope += s;
        }

        slope *= WaveScale;
        return h * WaveScale;
    }

    protected override void OnEnabled() => Runtime.Drawing.Add(this);

    protected override void OnDisabled() => Runtime.Drawing.Remove(this);
}
