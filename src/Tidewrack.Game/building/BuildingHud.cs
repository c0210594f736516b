/*
 * Shows the building state on the HUD by polling a Building each frame; nothing here changes that
 * state. Create builds the aim mark and the text panel hidden and hands them to the component.
 * From then on LateTick shows or hides both together and, while a mode is on, composes the line
 * and hint through the text table fetched in Wake.
 */
using System.Globalization;
using Tidewrack.Engine.Drawing;
using Tidewrack.Engine.Objects;
using Tidewrack.Engine.UI;
using Tidewrack.Game.Text;

namespace Tidewrack.Game.Building;

/// <summary>
/// What the HUD shows while building or removing: a mark where the camera aims, and above the quick bar the chosen
/// block with how many the player holds and the keys that work now.
/// </summary>
public sealed class BuildingHud : Component
{
    public const string BuildHintKey = "BUILDHINT";
    public const string RemoveHintKey = "REMOVEHINT";

    public Building? building;
    public SceneObject? panel;
    public UiText? blockText;
    public UiText? hintText;
    public SceneObject? aimMark;

    private LocalizationTable? _texts;
    /// <summary>
    /// The last line written, kept while hidden, so returning to the same block and count rewrites
    /// nothing.
    /// </summary>
    private string _shown = "";

    public static BuildingHud Create(UiParent hud, Building building)
    {
        // BuildingKeys takes a left click only where the hit test finds no control but the look
        // pad, so neither the mark nor the panel may catch input.
        var mark = Ui.Image(hud, "BuildAim", UiPlace.Centre(8, 8), Colour.FromBytes(255, 255, 255, 220));
        mark.CatchesInput = false;
        var area = Ui.Panel(hud, "BuildHint", UiPlace.At(UiAnchor.Bottom, 0, -96, 700, 62), Colour.FromBytes(8, 18, 26, 170));
        area.CatchesInput = false;
        var block = Ui.Text(area, "Block", "", UiPlace.Top(30, 4, 12), 22);
        block.Bold = true;
        block.CatchesInput = false;
        var hint = Ui.Text(area, "Keys", "", UiPlace.Top(24, 34, 12), 16, colour: Colour.FromBytes(220, 232, 240));
        hint.CatchesInput = false;
        // Sits on the HUD's object, not the panel's: hiding the panel must not switch off the
        // object whose LateTick shows it again.
        var shown = hud.Object.Add(new BuildingHud { building = building, panel = area.Object, blockText = block, hintText = hint, aimMark = mark.Object });
        area.Object.SetActive(false);
        mark.Object.SetActive(false);
        return shown;
    }

    protected override void Wake() => _texts = LocalizationTable.Of(Runtime);

    protected override void LateTick()
    {
        var building = this.building;
        // A null building matches neither pattern, so it hides both.
        var active = building is { IsBuilding: true } || building is { IsRemoving: true };
        aimMark?.SetActive(active);
        panel?.SetActive(active);
        if (!active || building is null)
        {
            return;
        }

        string line;
        if (building.IsBuilding && building.currentObject is { } block)
        {
            // No inventory counts as 0; twelve held reads as the block's text and " ×12".
            var count = building.inventory?.GetItemCount(block.name) ?? 0;
            line = Text(block.name) + " ×" + count.ToString(CultureInfo.InvariantCulture);
        }
        else
        {
            line = Text("Crowbar");
        }

        if (line != _shown && blockText is not null && hintText is not null)
        {
            _shown = line;
            blockText.Text = line;
            hintText.Text = Text(building.IsBuilding ? BuildHintKey : RemoveHintKey);
        }
    }

    /// <summary>
    /// Falls back to the key itself when there is no table or no text.
    /// </summary>
    private string Text(string key) => _texts?.GetText(key) ?? key;
}
