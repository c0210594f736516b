using System.Diagnostics;
using Tidewrack.Engine.UI;
using Tidewrack.Game.Bots;
using Tidewrack.Game.Hud;
using Tidewrack.Game.Inventory;

using Tidewrack.Game.World;
using Tidewrack.Scenarios.Tests.Support;
using Xunit.Abstractions;
using static Tidewrack.Game.Bots.BotActivity;

namespace Tidewrack.Scenarios.Tests.Bots;

/// <summary>
/// Five bots play a new raft's first minutes through the players' own keys and buttons, on the manual clock: they sign
/// up and in, meet in the lobby and one room, watch videos for resources, hook, craft, build, fish, cook, sleep, fight
/// the shark, chat, swim, leave and come back; afterwards the raft is the one they built and what the account service
/// stored is what each holds.
/// </summary>
public sealed class BotScenarioTests(ITestOutputHelper output) : IAsyncLifetime
{
    private const string Room = "Bots' raft";
    private RoomScenario _scenario = null!;

    public async Task InitializeAsync() => _scenario = await RoomScenario.StartAsync(udp: false);

    public async Task DisposeAsync() => await _scenario.DisposeAsync();

    private static BotSettings Bot(string name, bool creates, IReadOnlyList<BotActivity> plan, params string[] wanted) => new()
    {
        Name = name,
        Email = name.ToLowerInvariant() + "@example.org",
        Password = "sea-legs-42",
        Room = Room,
        CreatesRoom = creates,
        Plan = plan,
        Once = true,
        Wanted = wanted,
        PacksPerVisit = 3,
        SharkFightSeconds = 40,
    };

    [Fact]
    public async Task Five_bots_play_through_their_controls_leave_and_come_back_to_the_raft_they_built_and_hold_what_is_stored()
    {
        var wall = Stopwatch.StartNew();
        var host = await _scenario.BotAsync(Bot("Ana", true,
            [Rewards, Rewards, Craft, Build, Craft, Fish, Fish, Craft, Build, Cook, Craft, Build, Sleep, Chat, Craft, FightShark, Hook, LeaveAndReturn, Walk, Hook],
            "Floor", "Rog", "Grill", "Hammock", "Spear1"));
        var guests = new List<Player>();
        foreach (var name in new[] { "Bo", "Cy", "Di", "Ed" })
        {
            guests.Add(await _scenario.BotAsync(Bot(name, false,
                [Rewards, Walk, Hook, Chat, Craft, Build, Craft, Swim, Hook, FightShark, Walk, Hook],
                "Floor", "Spear1")));
        }

        var everyone = guests.Prepend(host).ToList();
        var bots = everyone.Select(p => BotPlayer.Of(p.Runtime)!).ToList();
        string Reports() => string.Join("; ", bots.Select(b => $"{b.settings.Name} at {b.NextActivity}: {b.Report}"));
        Assert.True(await _scenario.RunUntilAsync(() => everyone.All(p => p.Scene == GameScene.Name), 60), "the bots did not all reach the room");

        // The raft as it stands when the host leaves, and again once it is back.
        List<string>? raftBefore = null;
        List<string> lines = [];
        var hostBot = bots[0];
        var leaving = hostBot.settings.Plan.ToList().IndexOf(LeaveAndReturn);
        Assert.True(await _scenario.RunUntilAsync(() =>
        {
            if (hostBot.NextActivity == leaving && raftBefore is null && host.Scene == GameScene.Name)
            {
                raftBefore = Raft(host);
                lines = Lines(guests[0]);
            }

            return bots.All(b => b.Done);
        }, 20 * 60), "the bots did not finish their plans: " + Reports());
        output.WriteLine(Reports());
        output.WriteLine($"{wall.Elapsed.TotalSeconds:0} s on the wall clock for {host.Runtime.Clock.Time:0} s of game time");
        foreach (var line in everyone.SelectMany(p => p.Runtime.Log.History).Where(l => l.Text.StartsWith("Bot", StringComparison.Ordinal)))
        {
            output.WriteLine(line.Text);
        }

        // Everyone signed up, went in, and came back in after the host left and made the room again.
        Assert.All(bots, b => Assert.Equal(2, b.Report.RoomsEntered));
        Assert.Equal(1, hostBot.Report.Returns);
        Assert.All(bots, b => Assert.Equal(0, b.Report.Failures));

        // Each played: videos for resources, something crafted, hooks thrown, a line in the chat; the guests swam.
        Assert.All(bots, b => Assert.True(b.Report.Packs >= 1 && b.Report.Crafted >= 1 && b.Report.Throws >= 2 && b.Report.ChatLines == 1, b.Report.ToString()));
        Assert.All(bots.Skip(1), b => Assert.True(b.Report.Swims >= 1, b.Report.ToString()));
        Assert.True(hostBot.Report.Placed >= 2, hostBot.Report.ToString());

        // The host caught a fish with the rod, cooked it on the grill it built and slept a night in its hammock.
        Assert.True(hostBot.Report is { Fish: >= 1, Meals: >= 1, Nights: 1 }, hostBot.Report.ToString());

        // A hook thrown into a drifting thing's path brought it in.
        Assert.True(bots.Sum(b => b.Report.Catches) >= 1, Reports());

        // The chat's lines reached a guest before the host left (the chat is made again in the next game).
        Assert.All(bots, b => Assert.Contains(lines, l => l.EndsWith($"({b.settings.Name})", StringComparison.Ordinal)));

        // The host's raft came back block for block.
        Assert.NotNull(raftBefore);
        Assert.True(await _scenario.RunUntilAsync(() => Raft(host).SequenceEqual(raftBefore!)), $"the raft came back as {string.Join(", ", Raft(host))}, not {string.Join(", ", raftBefore!)}");
        Assert.Contains(raftBefore!, b => b.StartsWith("Grill", StringComparison.Ordinal) || b.StartsWith("Hammock", StringComparison.Ordinal) || b.StartsWith("Floor", StringComparison.Ordinal));

        // Every bot quits, the host last; what the service stored is what each held, and the host's map is its raft.
        var held = everyone.ToDictionary(p => p.Uid, Holdings);
        foreach (var player in guests.Append(host))
        {
            await _scenario.QuitAsync(player);
        }

        foreach (var (uid, holding) in held)
        {
            var stored = System.Text.Json.JsonDocument.Parse((await _scenario.Backend.StoredRecordAsync(uid))!).RootElement;
            var inventory = InventoryRecordJson.Read(stored.GetProperty("inventory").GetRawText())!;
            Assert.Equal(holding, string.Join("; ", inventory.db_items.OrderBy(i => i.slot_id).Select(i => $"{ItemCatalogue.Shipped.Get(i.item_id)!.itemName}×{i.item_count}@{i.slot_id}")));
        }

        var map = System.Text.Json.JsonDocument.Parse((await _scenario.Backend.StoredRecordAsync(held.Keys.First()))!).RootElement.GetProperty("map").GetRawText();
        Assert.Equal(raftBefore, [.. WorldRecordJson.Read(map)!.builds.Select(b => $"{b.name} {b.position[0]:0.0},{b.position[1]:0.0},{b.position[2]:0.0}").Order(StringComparer.Ordinal)]);
    }

    /// <summary>The master's blocks on this peer, by name and place, in order.</summary>
    private static List<string> Raft(Player player) =>
        [.. player.Session.Views.Values
            .Where(v => v.TemplateName?.StartsWith(GameManager.BlockTemplatePrefix, StringComparison.Ordinal) == true
                && !v.TemplateName.StartsWith(Game.Sea.DebrisRecord.TemplatePrefix, StringComparison.Ordinal) && !v.Object.IsDestroyed && v.Object.Layer != Game.Scene.GameLayers.TemporaryCopy)
            .Select(v => $"{v.TemplateName![GameManager.BlockTemplatePrefix.Length..]} {v.Transform.Position.X:0.0},{v.Transform.Position.Y:0.0},{v.Transform.Position.Z:0.0}")
            .Order(StringComparer.Ordinal)];

    private static string Holdings(Player player)
    {
        var inventory = player.Runtime.Objects.FindComponent<Game.Inventory.Inventory>()!;
        return string.Join("; ", inventory.items.OrderBy(i => i.ItemSlot).Select(i => $"{i.ItemName}×{i.ItemCount}@{i.ItemSlot}"));
    }

    private static List<string> Lines(Player player) =>
        [.. player.Runtime.Objects.FindComponent<PlayerUI>()!.chatView!.chatMessages.Select(m => UiRichText.StripTags(m.textObject!.Text))];
}
