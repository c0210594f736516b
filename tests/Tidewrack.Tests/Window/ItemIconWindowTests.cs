using System.Globalization;
using Tidewrack.Engine.Core;
using Tidewrack.Engine.Drawing;
using Tidewrack.Engine.Objects;
using Tidewrack.Engine.UI;
using Tidewrack.Game.Inventory;
using Tidewrack.Tests.Support;

namespace Tidewrack.Tests.Window;

/// <summary>Every item's icon, drawn from its model by the window's off-screen camera, on one contact sheet.</summary>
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
    /// (the screenshot counts from that scene), so the test waits in frames however slow the machine. The watcher
    /// writes each picture's measure for the test: "label|covered share|outline pixels" ("label|never" when not drawn),
    /// and "her|name|differs" for each item with her own icon.
    /// </summary>
    internal static void Start(GameRuntime rt, string[] args)
    {
        var sheet = Sheet();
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
    public async Task Every_item_shows_an_outlined_picture_of_its_model_and_her_cut_differs_from_his()
    {
        var sheet = Sheet();
        var keep = Path.Combine(AppContext.BaseDirectory, "item-icons.png");
        var shot = await WindowPicture.ShootAsync<ItemIconWindowTests>(nameof(Start), 1280, 960, frames: 6, keepAs: keep, afterScene: Ready);
        var png = shot.Picture;

        var faults = new List<string>();
        var measured = shot.Lines.Select(l => l.Split('|')).Where(p => p[0] != "her").ToList();
        Assert.Equal(sheet.Select(s => s.Label), measured.Select(p => p[0]));
        foreach (var parts in measured)
        {
            if (parts is [var label, "never"])
            {
                faults.Add($"{label}: never drawn");
                continue;
            }

            // A picture that reads: the shape fills a fair part of the square, ringed by its dark outline.
            var share = double.Parse(parts[1], CultureInfo.InvariantCulture);
            var outline = int.Parse(parts[2], CultureInfo.InvariantCulture);
            if (share is < 0.05 or > 0.9 || outline < 60)
            {
                faults.Add($"{parts[0]}: {share:P0} covered, {outline} outline pixels");
            }
        }

        Assert.Empty(faults);
        var hers = shot.Lines.Select(l => l.Split('|')).Where(p => p[0] == "her").ToList();
        Assert.Equal(ItemCatalogue.Shipped.Items.Count(i => i.needWomanTexture), hers.Count);
        Assert.All(hers, p => Assert.True(p[2] == "True", $"{p[1]}: her icon is his"));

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
        private void Report()
        {
            foreach (var (label, icon) in Sheet)
            {
                if (icon.Pixels is not { } pixels)
                {
                    Console.WriteLine($"{label}|never");
                    continue;
                }
                var (shape, outline) = Measure(pixels);
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{label}|{shape / (double)(pixels.Width * pixels.Height)}|{outline}"));
            }
            foreach (var item in ItemCatalogue.Shipped.Items.Where(i => i.needWomanTexture))
            {
                var differs = item.itemIcon.Pixels is { } his && item.itemIconWoman.Pixels is { } hers && !his.Rgba.AsSpan().SequenceEqual(hers.Rgba);
                Console.WriteLine($"her|{item.itemName}|{differs}");
            }
        }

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
                Report();
                Runtime.Scenes.Load(Ready);
            }
        }
    }
}
