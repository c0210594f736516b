/*
 * Sets up the whole view in one call: sky, fog and ambient light on the runtime's drawing
 * settings, then the sun, the sea with its sound, and the camera. Build returns the orbit control
 * so the caller can adjust the view afterwards.
 */
using System.Numerics;
using Tidewrack.Engine.Audio;
using Tidewrack.Engine.Core;
using Tidewrack.Engine.Drawing;
using Tidewrack.Engine.Objects;

namespace Tidewrack.Game.Sea;

/// <summary>The open sea under an afternoon sky, seen by an orbiting camera.</summary>
public static class SeaView
{
    /// <summary>Where the sun stands: degrees around from +Z (toward +X) and above the horizon.</summary>
    public const float SunAzimuth = -58f;
    public const float SunElevation = 22f;

    public static OrbitCamera Build(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var settings = runtime.Drawing.Settings;
        settings.Sky.Zenith = new Colour(0.2f, 0.45f, 0.8f);
        settings.Sky.Horizon = new Colour(0.73f, 0.84f, 0.93f);
        settings.Sky.SunColour = new Colour(1f, 0.93f, 0.78f);
        // Matching the horizon lets the distant sea fade into the sky without a visible edge.
        settings.Fog.Colour = settings.Sky.Horizon;
        settings.Fog.Density = 0.0024f;
        settings.Fog.Enabled = true;
        settings.AmbientSky = new Colour(0.5f, 0.58f, 0.68f);
        settings.AmbientGround = new Colour(0.3f, 0.34f, 0.36f);

        var sun = runtime.CreateObject("Sun").Add<DirectionalLight>();
        sun.Colour = new Colour(1f, 0.95f, 0.86f);
        sun.Intensity = 1.05f;
        var az = SunAzimuth * MathF.PI / 180f;
        var el = SunElevation * MathF.PI / 180f;
        // Unit vector from the two angles: -58 and 22 degrees give about (-0.79, 0.37, 0.49).
        var towardSun = new Vector3(MathF.Sin(az) * MathF.Cos(el), MathF.Sin(el), MathF.Cos(az) * MathF.Cos(el));
        // Negated because light travels from the sun toward the scene.
        sun.ShineAlong(-towardSun);

        var sea = runtime.CreateObject("Sea");
        sea.Add<SeaSurface>();
        sea.Add(new SeaAmbience());

        var cameraObject = runtime.CreateObject("Main Camera");
        var camera = cameraObject.Add<Camera>();
        cameraObject.Add(new AudioListener());
        camera.FieldOfView = 55f;
        camera.NearClip = 0.1f;
        camera.FarClip = 3000f;
        // Set before the component begins, as its Begin copies these into the smoothed values and
        // so opens here without gliding in.
        return cameraObject.Add(new OrbitCamera { Target = new Vector3(0, 0.1f, 0), Yaw = -20f, Pitch = 17f, Distance = 6.5f });
    }
}
