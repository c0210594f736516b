using Tidewrack.Engine.Core;
using Tidewrack.Engine.Drawing;
using Tidewrack.Game.Hud;
using Tidewrack.Game.Text;
using Tidewrack.Tests.Support;

namespace Tidewrack.Tests.Window;

public sealed class PlayerHudWindowTests
{
    internal static void Hud(GameRuntime rt, string[] args)
    {
        var camera = rt.CreateObject("camera").Add<Camera>();
        camera.Clear = ClearMode.Colour;
        camera.Background = new Colour(0.1f, 0.1f, 0.1f);
        PlayerHud.Create(rt);
        Localization.Language = "RU";
        MessageArray.Add(Localization.GetText("Wood") + " +3");
    }

    [DisplayFact]
    public async Task The_player_hud_shows_the_controls_and_a_feed_line_that_fades_out()
    {
        static bool Lit((byte R, byte G, byte B) p, int above) => p.R > above && p.G > above && p.R >= p.B;

        var fresh = await WindowPicture.TakeAsync<PlayerHudWindowTests>(nameof(Hud), 1280, 720, frames: 18);
        var faded = await WindowPicture.TakeAsync<PlayerHudWindowTests>(nameof(Hud), 1280, 720, frames: 216);

        // The line at the top middle: bright at first (frame 18), at about a third of its light after 3.6 of its 5
        // seconds (frame 216).
        Assert.True(fresh.Count(260, 70, 760, 60, p => Lit(p, 180)) > 150, "no bright feed line");
        Assert.Equal(0, faded.Count(260, 70, 760, 60, p => Lit(p, 180)));
        Assert.True(faded.Count(260, 70, 760, 60, p => Lit(p, 55)) > 100, "the line is gone instead of fading");

        // The stick's ring at the bottom left and the jump button at the bottom right, over the view.
        Assert.True(fresh.Count(70, 420, 230, 230, p => Lit(p, 100)) > 1000, "no stick");
        Assert.True(fresh.Count(1080, 500, 130, 130, p => Lit(p, 100)) > 1000, "no jump button");
    }
}
