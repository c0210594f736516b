using BenchmarkDotNet.Attributes;
using Tidewrack.Engine.Core;
using Tidewrack.Engine.Drawing;
using Tidewrack.Engine.UI;
using Tidewrack.Game.Hud;
using Tidewrack.Game.Inventory;
using Tidewrack.Game.Player;

namespace Tidewrack.Benchmarks.Game;

/// <summary>
/// The inventory of a player holding 60 stacks of the shipped catalogue (every slot full: tools, equipment, food,
/// resources and blocks) on the game's HUD: saving the record (values written in, the whole JSON text made and
/// handed over), restoring it from its stored text with every stack's element made in its slot, and one survival
/// period (the four values through their setters, the bars and the red overlay).
/// </summary>
[MemoryDiagnoser]
public class InventoryBenchmarks
{
    private GameRuntime _runtime = null!;
    private IDisposable _scope = null!;
    private Inventory _inventory = null!;
    private PlayerStats _stats = null!;
    private TextStore _store = null!;
    private string _stored = "";
    private GameRuntime _bars = null!;
    private PlayerStats _barsStats = null!;

    [GlobalSetup(Targets = [nameof(Save60Stacks), nameof(Restore60Stacks), nameof(SurvivalPeriod), nameof(HudFrame)])]
    public void Setup()
    {
        _runtime = new GameRuntime(new RuntimeOptions { LogToStandardError = false, Seed = 3 });
        _store = new TextStore();
        _runtime.Statics.Set<IInventoryStore>(_store);
        _runtime.Settings.SetInt(Inventory.HpKey, 1);
        using (_runtime.Enter())
        {
            var hud = PlayerHud.Create(_runtime);
            CharacterTemplate.Register(_runtime);
            _stats = _runtime.Spawn(CharacterTemplate.Name)!.Get<PlayerStats>()!;
            _inventory = hud.Inventory;
            _store.Held = null;
            hud.PlayerUI.AttachPlayer(_stats);
        }

        _runtime.Step(0.1);
        using (_runtime.Enter())
        {
            var catalogue = _inventory.catalogue;
            var i = 0;
            while (_inventory.items.Count < InventoryPanel.SlotCount)
            {
                var record = catalogue[(7 * i++) % catalogue.Count];
                if (record.isDeterioration)
                {
                    _inventory.TakeItem(record.itemName, 1, 10f + (i % 90));
                }
                else
                {
                    _inventory.TakeItem(record.itemName, 1 + (i % 40));
                }
            }

            _inventory.SaveInventory();
        }

        _stored = _store.Last;
        if (_inventory.items.Count != 60)
        {
            throw new InvalidOperationException($"The inventory holds {_inventory.items.Count} stacks, not 60.");
        }

        _scope = _runtime.Enter();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _scope?.Dispose();
        _runtime?.Dispose();
        _bars?.Dispose();
    }

    [Benchmark]
    public string Save60Stacks()
    {
        _inventory.SaveInventory();
        return _store.Last;
    }

    [IterationSetup(Target = nameof(Restore60Stacks))]
    public void EmptyInventory()
    {
        _scope.Dispose();
        using (_runtime.Enter())
        {
            foreach (var item in _inventory.items.ToList())
            {
                _inventory.RemoveItem(item);
            }
        }

        _runtime.RunFrame(1.0 / 60.0);
        _scope = _runtime.Enter();
    }

    [Benchmark]
    [InvocationCount(1)]
    public int Restore60Stacks()
    {
        if (!_inventory.RestoreFromJson(_stored))
        {
            throw new InvalidOperationException("The stored record did not restore.");
        }

        return _inventory.items.Count;
    }

    [Benchmark]
    public float SurvivalPeriod()
    {
        _stats.Step();
        _stats.Sleep = _stats.Thirst = _stats.Hungry = 0.9f;
        return _stats.healthValue;
    }

    /// <summary>
    /// One whole headless frame of the game's HUD with this player: the survival values' frame work, the bars and the
    /// overlay changed, and the three canvases laid out and put into the draw list (the quick bar full, the panels shut).
    /// </summary>
    [Benchmark]
    public float HudFrame()
    {
        _stats.Health = 0.3f + (0.4f * (_runtime.Clock.FrameCount % 2));
        _scope.Dispose();
        _runtime.RunFrame(1.0 / 60.0);
        _scope = _runtime.Enter();
        return _stats.healthValue;
    }

    [GlobalSetup(Target = nameof(SurvivalFrame))]
    public void SetupSurvival()
    {
        _bars = new GameRuntime(new RuntimeOptions { LogToStandardError = false, Seed = 3 });
        using (_bars.Enter())
        {
            var hud = Ui.Canvas(_bars, "PlayerHud");
            var blood = Ui.Image(hud, "Blood", UiPlace.Fill(), PlayerHud.BloodColour);
            var bars = SurvivalBars.Create(hud);
            _barsStats = _bars.CreateObject("Player").Add(new PlayerStats
            {
                healthLevel = bars.Health,
                thirstLevel = bars.Thirst,
                hungryLevel = bars.Hunger,
                sleepLevel = bars.Sleep,
                blood = blood,
                mCamera = _bars.CreateObject("Camera").Add(new Camera()),
            });
        }

        _bars.Step(1);
    }

    /// <summary>
    /// One headless frame of one player's survival values and their HUD: the values' frame work (the tiredness view),
    /// a hit through the health setter (bar and overlay), and the bars and the level laid out into the draw list.
    /// </summary>
    [Benchmark]
    public float SurvivalFrame()
    {
        _barsStats.Health = 0.3f + (0.4f * (_bars.Clock.FrameCount % 2));
        _bars.RunFrame(1.0 / 60.0);
        return _barsStats.healthValue;
    }

    /// <summary>Keeps the text of the last save, as the account service hands it to the database client.</summary>
    private sealed class TextStore : IInventoryStore
    {
        public string? Held { get; set; }

        public string Last { get; private set; } = "";

        public string UserId => "bench";

        public InventorySnapshot? Peek(string userId) => new(Held);

        public void ReadAhead(string userId)
        {
        }

        public void Save(string userId, InventoryData data) => Last = InventoryRecordJson.Write(data);

        public Task KeepUnreadable(string userId, string json) => Task.CompletedTask;

        public int FailedSaves(string userId) => 0;
    }
}
