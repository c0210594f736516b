using Tidewrack.Engine.Drawing;
using Tidewrack.Engine.Objects;
using Tidewrack.Engine.UI;

namespace Tidewrack.Game.Inventory;

/// <summary>
/// The element of one stack, made inside its slot: a clear face that takes the pointer (so an equipped item, shown
/// without its picture, can still be dragged), the wear tint rising from the bottom, the picture and the count.
/// </summary>
public static class ItemElement
{
    public static readonly Colour CountColour = Colour.FromBytes(255, 250, 236);

    public static Item Create(Transform slot)
    {
        ArgumentNullException.ThrowIfNull(slot);
        var parent = slot.Object.Get<UiRect>() ?? throw new InvalidOperationException("An item goes into a slot element.");
        var face = Ui.Image(parent, "Item", UiPlace.Fill(), Colour.Clear);
        var wear = Ui.Image(face, "Deterioration", UiPlace.Fill(3), Item.WearGood);
        wear.Fill = FillMethod.Vertical;
        wear.CatchesInput = false;
        wear.Enabled = false;
        var icon = Ui.Image(face, "Icon", UiPlace.Fill(6), Colour.White);
        icon.PreserveAspect = true;
        icon.CatchesInput = false;
        var count = Ui.Text(face, "Count", "", UiPlace.At(UiAnchor.BottomRight, -5, -2, 56, 22), 17, UiTextAlign.Right, CountColour);
        count.Bold = true;
        count.Wrap = false;
        count.Shadow = Colour.FromBytes(0, 10, 20, 200);
        count.CatchesInput = false;
        count.Enabled = false;
        return face.Object.Add(new Item { icon = icon, count = count, deterioration = wear });
    }
}
