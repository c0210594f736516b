/*
 * Steps a HintGuide through simulated frames and checks the hint that its last Update returns.
 * Each test builds guides over one settings store, feeds them HintFacts derived from Free, and
 * reads the finished hints back through guide.Memory. Time passes only through Run, so a guide's
 * delays and gaps add up across successive calls with the same guide. Guides with the same uid
 * share what is stored as done, while a different uid starts afresh.
 */
using System.Numerics;
using Tidewrack.Engine.Settings;
using Tidewrack.Game.Hud.Hints;

namespace Tidewrack.Game.Tests.Hints;

/// <summary>Which first-time hint a player sees when: once each, when its control matters, never over a panel, never again once used.</summary>
public sealed class HintGuideTests
{
    private const float Frame = 1f / 60f;

    /// <summary>
    /// Nothing is set here but Playing, and tests add single facts using a with expression. The
    /// plain default value leaves Playing false, which is how a player who cannot act is expressed.
    /// </summary>
    private static readonly HintFacts Free = new() { Playing = true };

    /// <summary>
    /// xUnit creates a new instance of the class for each test, so the store starts empty there and
    /// is shared only by the guides of one test.
    /// </summary>
    private readonly SettingsStore _settings = new();

    private HintGuide Guide(string uid = "uid-Mira") => new(new HintMemory(_settings, uid));

    /// <summary>Runs <paramref name="seconds"/> of frames with the same facts; the hint shown after the last.</summary>
    private static FirstHint? Run(HintGuide guide, HintFacts facts, float seconds)
    {
        // Only the last frame's hint is returned, so a hint that came and went earlier in the run
        // goes unnoticed. Passing Frame as the duration makes exactly one update, and zero seconds
        // makes none and returns null.
        FirstHint? shown = null;
        for (var t = 0f; t < seconds; t += Frame)
        {
            shown = guide.Update(facts, Frame);
        }

        return shown;
    }

    [Fact]
    public void A_new_player_is_shown_walking_after_a_moment_then_looking_once_walked_then_the_hook_once_looked_around()
    {
        var guide = Guide();
        Assert.Null(Run(guide, Free, HintGuide.FirstDelay - 0.1f));
        // The two runs add up to FirstDelay + 0.1 seconds, so the hint must appear between them.
        Assert.Equal(FirstHint.Move, Run(guide, Free, 0.2f));

        // Walking a moment is not yet enough; walking on makes it done.
        var walking = Free with { Move = new Vector2(0f, 1f) };
        // Walking time carries over between the runs: half of WalkNeeded leaves the hint up, and
        // the second half plus 0.1 seconds finishes it.
        Assert.Equal(FirstHint.Move, Run(guide, walking, HintGuide.WalkNeeded / 2f));
        Assert.Null(Run(guide, walking, HintGuide.WalkNeeded / 2f + 0.1f));
        Assert.True(guide.Memory.IsDone(FirstHint.Move));

        // The next one comes after a gap, not at once.
        Assert.Null(Run(guide, Free, HintGuide.Gap - 0.2f));
        Assert.Equal(FirstHint.Look, Run(guide, Free, 0.3f));
        Assert.Null(Run(guide, Free with { Look = new Vector2(0.3f, 0f) }, HintGuide.LookNeeded + 0.1f));
        Assert.Equal(FirstHint.Hook, Run(guide, Free, HintGuide.Gap + 0.1f));
        // One frame with a throw is enough to finish the hook hint, whereas walking and looking
        // have to go on for a time.
        Assert.Null(Run(guide, Free with { Throws = 1 }, Frame));

        // Nothing else matters yet: nothing shows.
        Assert.Null(Run(guide, Free with { Throws = 1 }, 10f));
        // Order sorts by enum value, so the expected list must follow the order in which FirstHint
        // declares its members, not the order of completion.
        Assert.Equal([FirstHint.Move, FirstHint.Look, FirstHint.Hook], guide.Memory.Done.Order());
    }

    [Fact]
    public void A_control_used_before_its_hint_came_needs_no_hint()
    {
        var guide = Guide();
        // The run stops 0.2 seconds before the first hint is due but must still be long enough for
        // the walk to count. Shrinking FirstDelay or raising WalkNeeded can therefore break this
        // test.
        Assert.Null(Run(guide, Free with { Move = new Vector2(1f, 0f), InventoryOpen = true }, HintGuide.FirstDelay - 0.2f));
        Assert.True(guide.Memory.IsDone(FirstHint.Move));
        Assert.True(guide.Memory.IsDone(FirstHint.Inventory));
        // Now 0.2 seconds past FirstDelay, the guide goes straight to Look, because Move was
        // finished before it was ever shown.
        Assert.Equal(FirstHint.Look, Run(guide, Free, 0.4f));
    }

    [Theory]
    [InlineData(FirstHint.Inventory)]
    [InlineData(FirstHint.Craft)]
    [InlineData(FirstHint.Build)]
    public void A_later_hint_comes_only_when_its_control_matters_and_goes_for_good_once_used(FirstHint hint)
    {
        var guide = Guide();
        var start = Free with { Held = 1 };
        // These three runs finish walking, looking and throwing, so that no earlier hint can hide
        // the one under test. Held stays at 1, which is too few for the inventory hint to come.
        Run(guide, start with { Move = Vector2.One, Look = Vector2.One }, 1.5f);
        Run(guide, start with { Throws = 1 }, Frame);
        Assert.Null(Run(guide, start with { Throws = 1 }, HintGuide.FirstDelay + 1f));

        // Each case pairs facts that call for the hint with facts that use its control. The
        // inventory and crafting cases also open a panel, which hides hints by itself, so it is
        // the IsDone check and the last run that prove the hint is gone for good.
        var (matters, used) = hint switch
        {
            FirstHint.Inventory => (start with { Held = 4 }, start with { Held = 4, InventoryOpen = true, PanelOpen = true }),
            FirstHint.Craft => (start with { CanCraft = true }, start with { CanCraft = true, CraftingOpen = true, PanelOpen = true }),
            _ => (start with { HoldsBlock = true }, start with { HoldsBlock = true, Placed = 1 }),
        };
        matters = matters with { Throws = 1 };
        used = used with { Throws = 1 };
        Assert.Equal(hint, Run(guide, matters, HintGuide.Gap + 0.1f));
        Assert.Null(Run(guide, used, Frame));
        Assert.True(guide.Memory.IsDone(hint));
        Assert.Null(Run(guide, matters, 5f));
    }

    [Fact]
    public void No_hint_shows_over_a_panel_in_build_mode_or_while_the_player_is_not_free_to_act_and_it_comes_back_after()
    {
        var guide = Guide();
        Assert.Equal(FirstHint.Move, Run(guide, Free, HintGuide.FirstDelay + 0.1f));
        Assert.Null(Run(guide, Free with { PanelOpen = true }, Frame));
        Assert.Null(Run(guide, Free with { PanelOpen = true }, 5f));
        // The default facts have Playing false, so this covers a player who is not free to act,
        // with no panel involved.
        Assert.Null(Run(guide, default, 5f));
        Assert.Equal(FirstHint.Move, Run(guide, Free, HintGuide.Gap + 0.1f));

        // Pushing the stick while a panel is open walks nobody.
        Run(guide, Free with { PanelOpen = true, Move = Vector2.UnitY }, 5f);
        Assert.False(guide.Memory.IsDone(FirstHint.Move));

        // The build hint waits outside build mode, where the build bar shows its keys.
        var later = Guide("uid-Ada");
        // Marking these five as done leaves Build as the next hint, so a null result below can
        // only come from build mode.
        foreach (var h in new[] { FirstHint.Move, FirstHint.Look, FirstHint.Hook, FirstHint.Inventory, FirstHint.Craft })
        {
            later.Memory.MarkDone(h);
        }

        Assert.Null(Run(later, Free with { HoldsBlock = true, Building = true }, 5f));
        Assert.Equal(FirstHint.Build, Run(later, Free with { HoldsBlock = true }, HintGuide.Gap + 0.1f));
    }

    [Fact]
    public void Done_hints_are_remembered_for_the_player_a_new_game_shows_them_no_more_and_another_player_still_sees_them()
    {
        var guide = Guide();
        Run(guide, Free with { Move = Vector2.UnitY }, HintGuide.WalkNeeded + 0.1f);
        // Finished hints are stored by name under a key of the player's own, already during the
        // run and without a separate save call here.
        Assert.Equal("Move", _settings.GetString(HintMemory.KeyOf("uid-Mira")));

        // A second guide over the same store stands for a new game. It waits the full FirstDelay
        // again, then begins with Look because Move was read back as done.
        var again = Guide();
        Assert.Equal(FirstHint.Look, Run(again, Free, HintGuide.FirstDelay + 0.1f));
        Assert.Equal(FirstHint.Move, Run(Guide("uid-Ada"), Free, HintGuide.FirstDelay + 0.1f));

        // What cannot be read is left out; the rest is kept.
        _settings.SetString(HintMemory.KeyOf("uid-Kai"), "Look,,Fly, 9 ,Hook");
        // The blank entry, the unknown name and the number are all dropped. The number needs its
        // own check, since Enum.TryParse accepts any integer text, even one that no member has.
        Assert.Equal([FirstHint.Look, FirstHint.Hook], new HintMemory(_settings, "uid-Kai").Done.Order());
    }
}
