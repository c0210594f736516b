using System.Collections;
using System.Numerics;
using Tidewrack.Engine.Routines;
using Tidewrack.Game.Player;

namespace Tidewrack.Game.Inventory;

/// <summary>
/// The restore at the game scene's start. It waits for the record read ahead in the lobby (a record not read yet is not
/// a new player's), checks the whole record before it takes any of it, and falls back to the fresh start when there is
/// none or it cannot be restored; a stored record that cannot be is first copied aside, and nothing is saved over it
/// until the copy has landed.
/// </summary>
public sealed partial class Inventory
{
    /// <summary>Where a new raft's two floor blocks lie, in the raft's frame: the middle of its deck.</summary>
    public static readonly Vector3 DeckCentre = new(1f, 0f, 2f);

    /// <summary>The new deck is 2 m deep: the draw across it is narrowed so that a new player stands on it.</summary>
    public const float DeckDepthShare = 0.45f;

    // The copy of an unreadable stored record, on its way or failed: until it is stored, nothing replaces the record.
    private Task? _unreadableKept;
    private bool _neverSave;
    private int _failedSavesTold;

    /// <summary>Saving waits while an unreadable record is copied aside, and stops for good when that copy failed.</summary>
    public bool SavingHeldBack => _neverSave || _unreadableKept is { IsCompletedSuccessfully: false };

    private IEnumerator Restore()
    {
        characterTypeId = Runtime.Objects.FindComponent<IHeroChoice>()?.HeroSkin ?? playerController?.skinID ?? 0;
        userId = _store.UserId;
        InventorySnapshot? held = null;
        if (userId.Length > 0)
        {
            held = _store.Peek(userId);
            var waited = 0f;
            var sinceAsked = 0f;
            while (held is null && waited < readPatience)
            {
                if (sinceAsked <= 0f || sinceAsked >= 5f)
                {
                    sinceAsked = 0f;
                    _store.ReadAhead(userId);
                }

                yield return Wait.NextFrame;
                waited += Runtime.Clock.FrameTime;
                sinceAsked += Runtime.Clock.FrameTime;
                held = _store.Peek(userId);
            }
        }

        if (held is null)
        {
            // Better a game that is not saved than a stored inventory replaced by an empty one.
            _neverSave = userId.Length > 0;
            if (_neverSave)
            {
                Runtime.Log.Error("The inventory could not be read from the database; this game's items are not saved.");
                Tell("INVENTORYNOTSAVED");
            }

            FreshStart();
        }
        else if (held.Json is null)
        {
            FreshStart();
        }
        else if (!RestoreFromJson(held.Json))
        {
            Runtime.Log.Error($"The stored inventory could not be restored; a fresh one is played, and saved once a copy of the stored one is kept under players/{userId}/unreadableInventories.");
            _unreadableKept = _store.KeepUnreadable(userId, held.Json);
            Tell("INVENTORYRESET");
            FreshStart();
        }

        if (imSleep && playerStats is { } stats)
        {
            StartRoutine(Sleep(20f - (10f * stats.sleepValue)), "Sleep");
        }

        foreach (var slot in slots)
        {
            slot.OnDropEvent += Drop;
            slot.OnHideTooltipEvent += HideTooltip;
        }

        IsRestored = true;
        if (_unreadableKept is { } kept)
        {
            while (!kept.IsCompleted)
            {
                yield return Wait.NextFrame;
            }

            if (!kept.IsCompletedSuccessfully)
            {
                _neverSave = true;
                Runtime.Log.Error("The copy of the unreadable inventory could not be stored; this game's items are not saved, so the stored ones stay as they are.");
                Tell("INVENTORYNOTSAVED");
                yield break;
            }

            SaveInventory();
        }
    }

    /// <summary>Takes a stored record whole (values, level, place, every stack in its slot); false, taking nothing, when it cannot be.</summary>
    internal bool RestoreFromJson(string json)
    {
        if (InventoryRecordJson.Read(json) is not { } record || Plan(record) is not { } plan)
        {
            return false;
        }

        Apply(record, plan);
        return true;
    }

    /// <summary>A new player's start: an empty record, the starter item, level 1 and a place on the raft.</summary>
    public void FreshStart()
    {
        foreach (var item in items.ToList())
        {
            RemoveItem(item);
        }

        data = new InventoryData();
        if (catalogue.Get(ItemCatalogue.StarterIndex) is { } starter)
        {
            AddItem(starter, 0f);
        }

        Level = 1;
        Exp = 0f;
        Respawn();

        // This was the first game on this device too: the next start here keeps the saved health.
        if (!Runtime.Settings.HasKey(HpKey))
        {
            Runtime.Settings.SetInt(HpKey, 1);
        }
    }

    /// <summary>Puts the character at a random point of the raft's deck, 0.5 above it.</summary>
    public void Respawn()
    {
        var x = Runtime.Random.Range(-1.5f, 1.5f);
        var z = Runtime.Random.Range(-1.5f, 1.5f);
        var local = DeckCentre + new Vector3(x, 0.5f, z * DeckDepthShare);
        var raft = Runtime.Objects.FindWithTag("Raft")?.Transform;
        Place(raft?.TransformPoint(local) ?? local);
    }

    private void Place(Vector3 position)
    {
        _lastPosition = position;
        playerController?.ResetPosition(position);
    }

    /// <summary>
    /// What the record's entries become: each entry's record, count, wear and slot, or null when an entry cannot be
    /// restored (an index outside the catalogue, more stacks than slots). Counts are clamped; an entry of nothing (a
    /// count or a wear of 0 or less) is left out; a second stack of an item that does not wear joins the first, since a
    /// player holds one such stack; a stack whose slot is outside the panel or taken goes to the first free slot.
    /// </summary>
    private List<PlannedStack>? Plan(InventoryData record)
    {
        var plan = new List<PlannedStack>(record.db_items.Count);
        var taken = new bool[slots.Count];
        var pending = new List<(ItemPreview Record, int Count, float Wear, int Slot)>(record.db_items.Count);
        foreach (var entry in record.db_items)
        {
            if (catalogue.Get(entry.item_id) is not { } r)
            {
                Runtime.Log.Warning($"The stored inventory names item {entry.item_id}, which the catalogue does not have.");
                return null;
            }

            if (r.isDeterioration)
            {
                var wear = Math.Min(entry.item_deterioration, 100f);
                if (wear > 0f)
                {
                    pending.Add((r, 1, wear, entry.slot_id));
                }

                continue;
            }

            var count = new SecureInt(entry.item_count).Value;
            if (count <= 0)
            {
                continue;
            }

            var same = pending.FindIndex(p => p.Record.itemId == r.itemId);
            if (same >= 0)
            {
                pending[same] = pending[same] with { Count = new SecureInt(pending[same].Count + count).Value };
                continue;
            }

            pending.Add((r, count, entry.item_deterioration, entry.slot_id));
        }

        // Stacks keep their own slots first; those without one take the free ones left, in slot order.
        var placed = new int[pending.Count];
        for (var i = 0; i < pending.Count; i++)
        {
            var slot = pending[i].Slot;
            placed[i] = slot >= 0 && slot < taken.Length && !taken[slot] ? slot : -1;
            if (placed[i] >= 0)
            {
                taken[slot] = true;
            }
        }

        for (var i = 0; i < pending.Count; i++)
        {
            if (placed[i] < 0)
            {
                placed[i] = Array.IndexOf(taken, false);
                if (placed[i] < 0)
                {
                    Runtime.Log.Warning("The stored inventory holds more stacks than the panel has slots.");
                    return null;
                }

                taken[placed[i]] = true;
            }

            plan.Add(new PlannedStack(pending[i].Record, pending[i].Count, pending[i].Wear, placed[i]));
        }

        return plan;
    }

    /// <summary>Takes a checked record: the survival values, level, experience, place and stacks.</summary>
    private void Apply(InventoryData record, List<PlannedStack> plan)
    {
        data = record;
        if (playerStats is { } stats)
        {
            stats.Sleep = record.sleep;
            stats.Thirst = record.thirst;
            stats.Hungry = record.hungry;
            stats.Health = record.health;
        }

        if (!Runtime.Settings.HasKey(HpKey))
        {
            if (playerStats is { } fresh)
            {
                fresh.Health = 1f;
            }

            Runtime.Settings.SetInt(HpKey, 1);
        }

        imSleep = record.sleeping;
        Level = Math.Max(1, record.level);
        Exp = record.experience;
        if (record.positionY < LowestSavedHeight)
        {
            record.positionY = 0.5f;
        }

        Place(new Vector3(record.positionX, record.positionY + 0.3f, record.positionZ));

        // The record's entries become exactly the planned stacks, in order, so the two lists stay parallel.
        record.db_items = new List<ItemData>(plan.Count);
        for (var k = 0; k < plan.Count; k++)
        {
            LoadItem(k, plan[k]);
        }
    }

    /// <summary>Restores entry k of the record as a stack in its slot.</summary>
    private void LoadItem(int k, PlannedStack stack)
    {
        var r = stack.Record;
        var item = CreateItem(r, stack.Slot, k);
        if (r.isDeterioration)
        {
            item.ItemDeterioration = stack.Wear;
            item.ItemCount = 1;
            // In its own equipment slot, the item is worn again.
            if (slots[stack.Slot].type is not SlotType.Normal and var type && type == item.ItemEquipmentType)
            {
                SetStats(item, true);
            }
        }
        else
        {
            item.ItemCount = stack.Count;
        }

        Hook(item);
        items.Add(item);
        data.db_items.Add(EntryOf(item));
    }

    /// <summary>Keeps the player told while the service refuses the saves, and when one lands again.</summary>
    private void WatchSaves()
    {
        if (userId.Length == 0 || Runtime.Clock.FrameCount % 30 != 0)
        {
            return;
        }

        var failed = _store.FailedSaves(userId);
        if (failed > 0 && _failedSavesTold == 0)
        {
            Tell("SAVERETRY");
        }
        else if (failed == 0 && _failedSavesTold > 0)
        {
            Tell("SAVED");
        }

        _failedSavesTold = failed;
    }

    /// <summary>One stack of a checked record.</summary>
    private readonly record struct PlannedStack(ItemPreview Record, int Count, float Wear, int Slot);
}
