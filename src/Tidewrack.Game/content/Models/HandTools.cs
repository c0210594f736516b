/*
 * Holds one body's tool objects in named fields and gathers them through All, which makes a new
 * list from the fields' current values at each read, so fill the fields before reading it.
 */
using Tidewrack.Engine.Objects;

namespace Tidewrack.Game.Content.Models;

/// <summary>The tool models of one body, in the order the character's controller lists them.</summary>
public sealed class HandTools
{
    /// <summary>
    /// Null until assigned. All is written by hand, so a new field must be added there too, and its
    /// place sets its index: rog is 13, hook1 is 15.
    /// </summary>
    public SceneObject hammer1 = null!, hammer2 = null!, hammer3 = null!;
    public SceneObject axe1 = null!, axe2 = null!, axe3 = null!;
    public SceneObject torch1 = null!, torch2 = null!, torch3 = null!;
    public SceneObject spear1 = null!, spear2 = null!, spear3 = null!, spear4 = null!;
    public SceneObject rog = null!, crowbar = null!;
    public SceneObject hook1 = null!, hook2 = null!, hook3 = null!, hook4 = null!, hook5 = null!, hook6 = null!;
    public SceneObject pistol = null!, @float = null!, floatChild = null!;

    /// <summary>All 24, in declaration order.</summary>
    public IReadOnlyList<SceneObject> All =>
    [
        hammer1, hammer2, hammer3, axe1, axe2, axe3, torch1, torch2, torch3, spear1, spear2, spear3, spear4,
        rog, crowbar, hook1, hook2, hook3, hook4, hook5, hook6, pistol, @float, floatChild,
    ];
}
