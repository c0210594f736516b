using Tidewrack.Engine.Core;
using Tidewrack.Engine.UI;
using Tidewrack.Game.Hud;
using Tidewrack.Game.Inventory;
using Tidewrack.Game.Platform.Ads;
using Tidewrack.Game.Player;
using Tidewrack.Game.Scene;

namespace Tidewrack.Game.Tests.Support;

/// <summary>
/// The game scene's HUD with its inventory, and a stand-in for the local character's survival values attached to
/// it, on a headless runtime stepped by hand. The restore runs when <see cref="Attach"/> is called.
/// </summary>
public sealed class InventoryBed : IDisposable
{
    public const string Uid = "uid-Mira";

    /// <param name="settings">What the settings store holds before the HUD is made (a player's earlier choices).</param>
    public InventoryBed(int seed = 7, Action<Engine.Settings.SettingsStore>? settings = null)
    {
        Runtime = new GameRuntime(new RuntimeOptions { Name = "inventory", LogToStandardError = false, Seed = seed });
        Runtime.Statics.Set<IInventoryStore>(Store);
        settings?.Invoke(Runtime.Settings);
        Runtime.Statics.Set<IRewardedVideos>(Videos);
        using (Runtime.Enter())
        {
            MediationManager.Create(Runtime);
            Hud = PlayerHud.Create(Runtime);
            var raft = Runtime.CreateObject("Raft");
            raft.Tag = "Raft";
            CharacterTemplate.Register(Runtime);
            Character = Runtime.Spawn(CharacterTemplate.Name)!;
            Stats = Character.Get<PlayerStats>()!;
        }
    }

    public GameRuntime Runtime { get; }

    public FakeInventoryStore Store { get; } = new() { UserId = Uid };

    /// <summary>The rewarded videos behind the HUD's reward gate: each is watched to its end at once.</summary>
    public WatchedVideos Videos { get; } = new();

    public PlayerHudParts Hud { get; }

    /// <summary>The character, outside any room (so nobody's: the bed attaches it to the HUD itself).</summary>
    public Tidewrack.Engine.Objects.SceneObject Character { get; }

    public PlayerStats Stats { get; }

    public PlayerController Controller => Character.Get<PlayerController>()!;

    public global::Tidewrack.Game.Inventory.Inventory Inventory => Hud.Inventory;

    public PlayerUI Ui => Hud.PlayerUI;

    public List<Slot> Slots => Inventory.slots;

    /// <summary>The message feed's lines: those shown and those still waiting.</summary>
    public List<string> Feed =>
    [
        .. Runtime.Objects.All.Select(o => o.Get<MessageBlock>()).OfType<MessageBlock>().Where(b => !b.IsDestroyed).Select(b => b.message),
        .. Runtime.Statics.Get<MessageFeedState>().message.Where(m => m.Length > 0),
    ];

    /// <summary>The local character wakes: the HUD takes it and the inventory restores (after a frame or two).</summary>
    public void Attach(string? stored = null, bool readAhead = true)
    {
        if (readAhead)
        {
            Store.Hold(Uid, stored);
        }
        else if (stored is not null)
        {
            Store.Stored[Uid] = stored;
        }

        Act(() => Ui.AttachPlayer(Stats));
        Step();
    }

    public void Act(Action action)
    {
        using (Runtime.Enter())
        {
            action();
        }
    }

    public void Step(double seconds = 1.0 / 60.0) => Runtime.Step(seconds);

    public Item Stack(string name) => Inventory.items.Single(i => i.ItemName == name);

    public ItemPreview Record(string name) => Inventory.catalogue.Find(name)!;

    public void Dispose() => Runtime.Dispose();
}
