/*
 * Plays a game as the room's master and checks where key presses go while a rewarded video is
 * showing. The test selects a hook, waits until the local service has a video, opens it through
 * the reward gate, and then presses E and Escape both during the video and after it. The second
 * round shows that the keys do work, so their silence in the first is due to the video.
 */
using Tidewrack.Engine.Input;
using Tidewrack.Engine.UI;
using Tidewrack.Game.Hud;
using Tidewrack.Game.Platform;
using Tidewrack.Game.Platform.Ads;
using Tidewrack.Game.Sea;
using Tidewrack.Game.Tests.Support;
using static Tidewrack.Game.Tests.Player.CharacterBed;
using static Tidewrack.Game.Tests.Support.WorldBed;

namespace Tidewrack.Game.Tests.Hud;

/// <summary>A rewarded video over the game holds the keyboard as a text field does.</summary>
public sealed class RewardedVideoKeyboardTests : IDisposable
{
    private readonly RoomBed _bed = RoomBed.ForGame();

    public void Dispose() => _bed.Dispose();

    /// <summary>
    /// Steps once with the key down and once after letting go, so that a frame sees both the press
    /// and the release; held adds seconds in between.
    /// </summary>
    private void Tap(BedPeer peer, Key key, double held = 0)
    {
        peer.Runtime.Input.SetKey(key, true);
        _bed.Step();
        if (held > 0)
        {
            _bed.Step(held);
        }

        peer.Runtime.Input.SetKey(key, false);
        _bed.Step();
    }

    [Fact]
    public void While_a_video_plays_the_hook_does_not_charge_and_Escape_skips_it_without_a_reward_or_the_menu()
    {
        var master = Master(_bed, storedWorld: null);
        var ui = master.Runtime.Objects.FindComponent<PlayerUI>()!;
        var inventory = ui.inventory!;
        var menu = master.Runtime.Objects.FindComponent<GameMenu>()!;
        var events = UiSystem.Of(master.Runtime).Events;
        // The items are there to search only once the inventory is restored, and Single throws
        // unless exactly one is "Hook1".
        Assert.True(_bed.StepUntil(() => inventory.IsRestored));
        master.Act(() => inventory.Select(inventory.items.Single(i => i.ItemName == "Hook1")));
        var hook = Own(master).Object.Get<Hook>()!;
        LocalRewardedVideos? videos = null;
        master.Act(() => videos = Assert.IsType<LocalRewardedVideos>(RewardedVideos.Of(master.Runtime)));
        Assert.True(_bed.StepUntil(() => videos!.IsRewardedVideoAvailable, 10));

        var granted = 0;
        // The cursor is captured by hand, so that finding it free below proves that the video
        // released it.
        master.Runtime.Input.CursorCaptured = true;
        master.Act(() => RewardGate.Of(master.Runtime).ShowMediationAd(() => granted++));
        _bed.Step();
        Assert.True(videos!.IsShowing);
        Assert.True(events.IsTyping, "the video does not hold the keyboard");
        Assert.False(master.Runtime.Input.CursorCaptured);

        // The same half second of E charges the hook past 2 once the video is gone, so 0 here is
        // not a matter of too short a press.
        Tap(master, Key.E, held: 0.5);
        Assert.Equal(0f, hook.hookPower);
        Assert.False(hook.cantHook);

        // One press must end the video and go no further: the menu stays shut and no reward is
        // granted.
        Tap(master, Key.Escape);
        Assert.False(videos.IsShowing);
        Assert.False(menu.IsOpen);
        Assert.Equal(0, granted);

        // Back in the game the keys work again: E charges the hook, Escape opens the menu.
        Assert.False(events.IsTyping);
        // The key is set directly and not through Tap, because the charge has to be read while E
        // is still down.
        master.Runtime.Input.SetKey(Key.E, true);
        _bed.Step(0.5);
        Assert.True(hook.hookPower > 2f, $"charged only {hook.hookPower}");
        master.Runtime.Input.SetKey(Key.E, false);
        _bed.Step();
        Tap(master, Key.Escape);
        Assert.True(menu.IsOpen);
    }
}
