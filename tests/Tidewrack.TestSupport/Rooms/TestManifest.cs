/*
 * Supplies a small network manifest as JSON text and parses it anew on each load. Its calls and
 * templates differ in argument types, targets and rate limits, so tests can pick a fitting one by
 * name.
 */
using Tidewrack.Rooms.Manifest;

namespace Tidewrack.TestSupport.Rooms;

/// <summary>A small manifest of its own: the room service knows nothing of the game's.</summary>
public static class TestManifest
{
    /// <summary>
    /// Json spells the same version out again, so change both together.
    /// </summary>
    public const string Version = "7.0";

    /// <summary>
    /// Tests refer to these names and limits: Say, for example, has a burst of 3 and 1 per second.
    /// </summary>
    public const string Json = """
        {
          "gameVersion": "7.0",
          "masterControlledProperties": { "CanBuild": true, "CanDestroy": false },
          "remoteCalls": [
            { "name": "Place", "args": ["string", "vector3", "vector3"], "targets": ["master"] },
            { "name": "Chat", "args": ["string", "string"], "targets": ["all"] },
            { "name": "Say", "args": ["string"], "targets": ["all"], "perSecond": 1, "burst": 3 },
            { "name": "Paint", "args": ["int"], "targets": ["allBuffered"] },
            { "name": "Switch", "args": ["bool", "float", "int?"], "targets": ["allBuffered", "all"] }
          ],
          "templates": [
            { "name": "Crate" },
            { "name": "Boat", "stream": ["float", "bool"] },
            { "name": "Probe", "stream": ["int", "long"] }
          ]
        }
        """;

    public static NetworkManifest Load() => NetworkManifest.Parse(Json);
}
