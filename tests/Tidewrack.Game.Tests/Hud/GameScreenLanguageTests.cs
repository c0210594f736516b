/*
 * Switches the running game screen to German and looks for labels that still show English. It
 * copies the text table before and after the choice, works out which English texts should have
 * vanished, and searches every UiText in the scene for them. Labels under the crafting panel and
 * the tooltip are left out.
 */
using Tidewrack.Engine.Objects;
using Tidewrack.Engine.UI;
using Tidewrack.Game.Hud;
using Tidewrack.Game.Tests.Support;
using Tidewrack.Game.Text;
using static Tidewrack.Game.Tests.Support.WorldBed;

namespace Tidewrack.Game.Tests.Hud;

/// <summary>The game's screen in the language the player picks in the settings, every label of it.</summary>
public sealed class GameScreenLanguageTests : IDisposable
{
    private readonly RoomBed _bed = RoomBed.ForGame();

    public void Dispose() => _bed.Dispose();

    [Fact]
    public void No_label_of_the_game_screen_keeps_its_english_text_once_the_player_picks_german()
    {
        var master = Master(_bed, storedWorld: null);
        var texts = LocalizationTable.Of(master.Runtime);
        var hud = master.Runtime.Objects.FindComponent<PlayerUI>()!;
        Dictionary<string, string> english = [];
        Dictionary<string, string> german = [];
        master.Act(() =>
        {
            // Both tables are copied, so the English texts stay available for comparison after
            // Choose has switched the language.
            english = new(texts.Content);
            hud.settingsView!.Choose(1);
            german = new(texts.Content);
        });
        _bed.Step(0.2);

        var germanTexts = german.Values.ToHashSet();
        // A text counts as stale only if its German version differs and no other key has the same
        // words as its German text. Without the last condition, a correct German label could be
        // reported.
        var stale = english
            .Where(e => german.TryGetValue(e.Key, out var de) && de != e.Value && !germanTexts.Contains(e.Value))
            .GroupBy(e => e.Value)
            .ToDictionary(g => g.Key, g => g.First().Key);
        // The crafting panel and the item tooltip fill their words their own way.
        var ownWay = new[] { hud.craftingPanel, hud.tooltip?.tooltipPanel }.OfType<SceneObject>().ToList();
        var left = master.Runtime.Objects.All
            .SelectMany(o => o.GetAll<UiText>())
            .Where(t => stale.ContainsKey(t.Text) && !ownWay.Any(o => Under(t.Object, o)))
            .Select(t => $"{t.Object.Name}: '{t.Text}' ({stale[t.Text]})")
            .ToList();

        Assert.True(left.Count == 0, string.Join("\n", left));
        // An empty list of leftovers would also come from a screen without labels, so one known
        // German label must be present.
        Assert.Contains(master.Runtime.Objects.All.SelectMany(o => o.GetAll<UiText>()), t => t.Text == "Einstellungen");
    }

    private static bool Under(SceneObject o, SceneObject ancestor)
    {
        // The walk starts at the object itself, so a panel counts as being under itself; it ends
        // at the root, whose parent is null.
        for (var t = o.Transform; t is not null; t = t.Parent)
        {
            if (t.Object == ancestor)
            {
                return true;
            }
        }

        return false;
    }
}
