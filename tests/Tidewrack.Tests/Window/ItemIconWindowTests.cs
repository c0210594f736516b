using Tidewrack.Engine.Core;
using Tidewrack.Engine.Drawing;
using Tidewrack.Engine.Objects;
using Tidewrack.Engine.UI;
using Tidewrack.Game.Inventory;
using Tidewrack.Tests.Support;

namespace Tidewrack.Tests.Window;

/// <summary>Every item's icon, drawn from its model by the window's off-screen camera, on one contact sheet.</summary>
[Collection(WindowCollection.Name)]
public sealed class ItemIconWindowTests
{
    private const int Columns = 12;
    private const float Cell = 104f;
    private const float IconSize = 84f;
    private const float Top = 8f;
    private static readonly Colour Backdrop = new(0.13f, 0.15f, 0.17f);
    private static readonly Colour SlotColour = new(0.24f, 0.27f, 0.30f);

    /// <summary>Every record's icon, and after them the woman's icons where she has her own.</summary>
    private static List<(string Label, Sprite Icon)> Sheet()
    {
        var items = ItemCatalogue.Shipped.Items;
        return
        [
            .. items.Select(i => (i.itemName, i.itemIcon)),
            .. items.Where(i => i.needWomanTexture).Select(i => (i.itemName + " (W)", i.itemIconWoman)),
        ];
    }

    private const string Ready = "Every icon drawn";

    /// <summary>
    /// The sheet, and a watcher that shows it again in a scene of its own once every picture on it has been drawn
    /// (the screenshot counts from that scene), so the test waits in frames however slow the machine.
    /// </summary>
    private static void Start(GameRuntime rt, List<(string Label, Sprite Icon)> sheet)
    {
        rt.Scenes.Register(Ready, r => Build(r, sheet));
        Build(rt, sheet);
        rt.CreateObject("Watcher").Add(new WaitForPictures { Sheet = sheet });
    }

    private static void Build(GameRuntime rt, List<(string Label, Sprite Icon)> sheet)
    {
        var camera = rt.CreateObject("camera").Add<Camera>();
        camera.Clear = ClearMode.Colour;
        camera.Background = Backdrop;
        var canvas = Ui.Canvas(rt, "Sheet", 0, 1280f, 960f);
        for (var i = 0; i < sheet.Count; i++)
        {
            var (x, y) = CellAt(i);
            var slot = Ui.Image(canvas, "Slot", UiPlace.At(UiAnchor.TopLeft, x + 10f, y, IconSize, IconSize), SlotColour);
            Ui.Image(slot, "Icon", UiPlace.Fill(2f), Colour.White, sheet[i].Icon).PreserveAspect = true;
            Ui.Text(canvas, "Name", sheet[i].Label, UiPlace.At(UiAnchor.TopLeft, x, y + IconSize + 1f, Cell, 14f), 11f);
        }
    }

    private static (float X, float Y) CellAt(int i) => ((i % Columns * Cell) + 16f, (i / Columns * (Cell + 14f)) + Top);

    [DisplayFact]
    public void Every_item_shows_an_outlined_picture_of_its_model_and_her_cut_differs_from_his()
    {
        var sheet = Sheet();
        var keep = Path.Combine(AppContext.BaseDirectory, "item-icons.png");
        var png = WindowPicture.Take(rt => Start(rt, sheet), 1280, 960, after: 0.1, keepAs: keep, afterScene: Ready);

        var faults = new List<string>();
        foreach (var (label, icon) in sheet)
        {
            if (icon.Pixels is not { } pixels)
            {
                faults.Add($"{label}: never drawn");
                continue;
            }

            // A picture that reads: the shape fills a fair part of the square, ringed by its dark outline.
            var (shape, outline) = Measure(pixels);
            var share = shape / (double)(pixels.Width * pixels.Height);
            if (share is < 0.05 or > 0.9 || outline < 60)
            {
                faults.Add($"{label}: {share:P0} covered, {outline} outline pixels");
            }
        }

        Assert.Empty(faults);
        Assert.All(ItemCatalogue.Shipped.Items.Where(i => i.needWomanTexture), i =>
            Assert.NotEqual(i.itemIcon.Pixels!.Rgba, i.itemIconWoman.Pixels!.Rgba));

        // The sheet itself shows every picture on its slot.
        var slot = SlotColour.ToBytes();
        for (var i = 0; i < sheet.Count; i++)
        {
            var (x, y) = CellAt(i);
            var drawn = png.Count((int)x + 14, (int)y + 4, (int)IconSize - 8, (int)IconSize - 8, p => Math.Abs(p.R - slot.R) + Math.Abs(p.G - slot.G) + Math.Abs(p.B - slot.B) > 30);
            Assert.True(drawn > 200, $"{sheet[i].Label} is not on the sheet");
        }
    }

    private static (int Shape, int Outline) Measure(PixelImage pixels)
    {
        int shape = 0, outline = 0;
        for (var y = 0; y < pixels.Height; y++)
        {
            for (var x = 0; x < pixels.Width; x++)
            {
                var c = pixels.GetPixel(x, y);
                if (c.A > 0.5f)
                {
                    shape++;
                }

                if (c.A > 0.3f && c.R + c.G + c.B < 0.4f)
                {
                    outline++;
                }
            }
        }

        return (shape, outline);
    }

    private sealed class WaitForPictures : Component
    {
        /// <summary>Frames to wait at most, so a picture that is never drawn fails the test instead of hanging it.</summary>
        private const int MostFrames = 3000;

        public List<(string Label, Sprite Icon)> Sheet { get; init; } = [];

        private int _frames;

        protected override void Tick()
        {
            if (Runtime.Scenes.IsLoading)
            {
                return;
            }

            if (++_frames >= MostFrames || Sheet.All(s => s.Icon.Pixels is not null))
            {
                Runtime.Scenes.Load(Ready);
            }
        }
    }
}
