/*
 * Exercises the player's survival values on an InventoryBed attached with nothing stored, where
 * they start at 1. A test sets values through Set or the properties, then either lets the bed's
 * clock run or calls Stats.Step, which applies one period at once without waiting for it. Results
 * are read from the value fields, the interface and isDeath. Inventory bonuses feed the same step,
 * so they must be set before it runs.
 */
using Tidewrack.Engine.Audio;
using Tidewrack.Game.Player;
using Tidewrack.Game.Tests.Support;

namespace Tidewrack.Game.Tests.Player;

/// <summary>The survival values over time, hurt and healing, the red overlay, the tiredness view, death and both revivals.</summary>
public sealed class PlayerStatsTests : IDisposable
{
    private readonly InventoryBed _bed = new();

    public PlayerStatsTests() => _bed.Attach(stored: null);

    public void Dispose() => _bed.Dispose();

    private PlayerStats Stats => _bed.Stats;

    /// <summary>
    /// Health goes straight into its field, so the effects of the Health setter, such as defence
    /// and death, do not run here. Arguments left out put their value back to 1, so each call sets
    /// all four.
    /// </summary>
    private void Set(float sleep = 1f, float thirst = 1f, float hungry = 1f, float health = 1f) => _bed.Act(() =>
    {
        Stats.Sleep = sleep;
        Stats.Thirst = thirst;
        Stats.Hungry = hungry;
        Stats.healthValue = health;
    });

    [Fact]
    public void Without_bonuses_thirst_and_hunger_fall_by_0_025_each_ten_seconds_the_first_after_ten()
    {
        // Stopping at 9.9 seconds shows that nothing falls early; the next 0.2 carry the clock
        // past the first period at 10.
        _bed.Step(9.9);
        Assert.Equal((1f, 1f), (Stats.thirstValue, Stats.hungryValue));

        _bed.Step(0.2);
        Assert.Equal(0.975f, Stats.thirstValue, 5);
        Assert.Equal(0.975f, Stats.hungryValue, 5);
        Assert.Equal(0.975f, Stats.sleepValue, 5);
        Assert.Equal(0.975f, _bed.Ui.thirstLevel!.FillAmount, 5);

        _bed.Step(10);
        Assert.Equal(0.95f, Stats.thirstValue, 5);
    }

    /// <summary>
    /// One step takes 0.025. A point of thirst bonus gives back 0.00625 and a point of hunger bonus
    /// 0.025, so 8 and 2 each give back 0.05 and 0.9 becomes 0.925.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0.875f, 0.875f)]
    [InlineData(4f, 1f, 0.9f, 0.9f)]
    [InlineData(8f, 2f, 0.925f, 0.925f)]
    public void A_thirst_bonus_of_4_or_a_hunger_bonus_of_1_stops_the_fall_and_more_turns_it_into_a_rise(float thirstBonus, float hungryBonus, float thirst, float hungry)
    {
        Set(thirst: 0.9f, hungry: 0.9f, health: 0.5f);
        _bed.Act(() =>
        {
            _bed.Inventory.ThirstRegenerationValue = thirstBonus;
            _bed.Inventory.HungryRegenerationValue = hungryBonus;
            Stats.Step();
        });

        Assert.Equal(thirst, Stats.thirstValue, 5);
        Assert.Equal(hungry, Stats.hungryValue, 5);
    }

    /// <summary>
    /// Both conditions are needed for 2.5 seconds: health 0.35 with thirst 0.6 keeps the full 10,
    /// and so does health 0.4 with thirst 0.8.
    /// </summary>
    [Theory]
    [InlineData(0.35f, 0.8f, 2.5f)]
    [InlineData(0.35f, 0.6f, 10f)]
    [InlineData(0.4f, 0.8f, 10f)]
    public void Weak_but_not_thirsty_the_period_shortens_to_a_quarter(float health, float thirst, float period)
    {
        Set(thirst: thirst, health: health);
        Assert.Equal(period, Stats.Period);
    }

    [Fact]
    public void Parched_each_period_costs_health_less_the_defence_and_coughs()
    {
        var device = new RecordingDevice();
        // The recording device has to be in place before the steps, or the coughs would go to
        // another output.
        AudioOutput.Of(_bed.Runtime).Device = device;
        Set(thirst: 0f, health: 0.5f);
        _bed.Act(() =>
        {
            _bed.Inventory.DefenceValue = 10f;
            Stats.Step();
            Stats.Step();
        });

        // Defence 10 takes 0.01 off the loss of 0.025, so each step costs 0.015 and two leave
        // 0.47.
        Assert.Equal(0.5f - (2 * (0.025f - 0.01f)), Stats.healthValue, 5);
        Assert.Equal(["Cough", "Cough"], device.Played);
    }

    /// <summary>
    /// Notes the clip names in playing order and makes no sound. Voices are numbered from 1 by the
    /// count so far, and each reads as already finished.
    /// </summary>
    private sealed class RecordingDevice : IAudioDevice
    {
        public List<string> Played { get; } = [];

        public bool IsReady => true;

        public int Play(AudioClip clip, float volume, float pitch)
        {
            Played.Add(clip.Name);
            return Played.Count;
        }

        public void Stop(int voice)
        {
        }

        public bool IsPlaying(int voice) => false;

        public void SetVolume(int voice, float volume)
        {
        }

        public void Dispose()
        {
        }
    }

    [Fact]
    public void Well_fed_and_rested_health_heals_by_the_regeneration_bonus_over_ten_plus_0_05()
    {
        Set(health: 0.5f, thirst: 0.8f, hungry: 0.8f);
        _bed.Act(() =>
        {
            _bed.Inventory.HealthRegenerationValue = 2f;
            Stats.Step();
        });

        // A bonus of 2 gives 2 / 10 + 0.05 = 0.25 in one step, taking health from 0.5 to 0.75.
        Assert.Equal(0.5f + 0.25f, Stats.healthValue, 5);
    }

    [Fact]
    public void A_hit_of_0_02_with_defence_30_raises_health_by_0_01()
    {
        Set(health: 0.5f);
        _bed.Act(() =>
        {
            _bed.Inventory.DefenceValue = 30f;
            // The subtraction reads 0.5 and hands 0.48 to the setter, which sees a loss of 0.02.
            // Defence 30 takes off 0.03, so the loss turns into a gain of 0.01.
            Stats.Health -= 0.02f;
        });

        Assert.Equal(0.51f, Stats.healthValue, 5);
    }

    /// <summary>
    /// Opacity stops at 0 once health reaches 0.7. Health 0.2 gives 0.5, and health 0, which is
    /// also death, gives the full 0.7.
    /// </summary>
    [Theory]
    [InlineData(0.9f, 0f)]
    [InlineData(0.7f, 0f)]
    [InlineData(0.2f, 0.5f)]
    [InlineData(0f, 0.7f)]
    public void The_red_overlay_shows_0_7_less_health(float health, float opacity)
    {
        _bed.Act(() => Stats.Health = health);
        Assert.Equal(opacity, _bed.Ui.blood!.Colour.A, 5);
        Assert.Equal(health, _bed.Ui.healthLevel!.FillAmount, 5);
    }

    /// <summary>
    /// The limit itself counts as tired: 0.1 widens the view from 60, while 0.11 does not widen it
    /// from 90.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 60f, true)]
    [InlineData(0.11f, 90f, false)]
    public void Sleep_at_0_1_widens_the_view_toward_100_and_above_narrows_it_back_toward_60(float sleep, float fov, bool widens)
    {
        Set(sleep: sleep);
        Stats.mCamera!.FieldOfView = fov;
        _bed.Step(0.1);

        Assert.Equal(widens, Stats.mCamera.FieldOfView > fov);
        Assert.InRange(Stats.mCamera.FieldOfView, 60f, 100f);
    }

    [Fact]
    public void Health_at_0_is_death_which_shows_the_death_panel_and_its_texts()
    {
        _bed.Act(() => Stats.Health = 0f);

        Assert.True(Stats.isDeath);
        Assert.True(_bed.Ui.deathPanel!.ActiveSelf);
        Assert.Equal("You died", _bed.Ui.deathHeaderText!.Text);
        Assert.Equal("Revive", _bed.Ui.deathBtnText1!.Text);
    }

    [Fact]
    public void The_free_revival_gives_half_of_every_value_and_takes_every_stack_that_does_not_wear()
    {
        _bed.Act(() =>
        {
            // The logs are taken before the death, so the revival has a stack to remove; Hook1 is
            // already in the bed's inventory.
            _bed.Inventory.TakeItem("Log", 5);
            Stats.Health = 0f;
        });

        _bed.Act(() => _bed.Ui.deathButton1!.Click());

        Assert.False(Stats.isDeath);
        Assert.False(_bed.Ui.deathPanel!.ActiveSelf);
        Assert.Equal((0.5f, 0.5f, 0.5f, 0.5f), (Stats.sleepValue, Stats.thirstValue, Stats.hungryValue, Stats.healthValue));
        Assert.Equal(["Hook1"], _bed.Inventory.items.Select(i => i.ItemName));
    }

    [Fact]
    public void The_revival_after_a_video_gives_three_quarters_and_keeps_half_of_the_stacks()
    {
        _bed.Act(() =>
        {
            _bed.Inventory.TakeItem("Log", 5);
            Stats.Health = 0f;
        });

        _bed.Act(() => _bed.Ui.deathButton2!.Click());

        Assert.False(Stats.isDeath);
        Assert.Equal((0.75f, 0.75f, 0.75f, 0.75f), (Stats.sleepValue, Stats.thirstValue, Stats.hungryValue, Stats.healthValue));
        // Half of five logs is rounded down to 2.
        Assert.Equal(2, _bed.Inventory.Logs);
    }

    /// <summary>
    /// The ids do not follow the column order: 0 refills thirst, 1 hunger, 2 health and 3 sleep.
    /// From 0.2, hunger gains 0.7 and health 0.4, while thirst and sleep reach the full 1.
    /// </summary>
    [Theory]
    [InlineData(0, 0.2f, 1f, 0.2f, 0.2f)]
    [InlineData(1, 0.2f, 0.2f, 0.9f, 0.2f)]
    [InlineData(2, 0.2f, 0.2f, 0.2f, 0.6f)]
    [InlineData(3, 1f, 0.2f, 0.2f, 0.2f)]
    [InlineData(5, 0.2f, 0.2f, 0.2f, 0.2f)]
    public void A_rewarded_refill_adds_to_its_value_and_an_unknown_id_changes_nothing(int id, float sleep, float thirst, float hungry, float health)
    {
        Set(0.2f, 0.2f, 0.2f, 0.2f);
        _bed.Act(() => Stats.RewardRegenerate(id));

        Assert.Equal(sleep, Stats.sleepValue, 5);
        Assert.Equal(thirst, Stats.thirstValue, 5);
        Assert.Equal(hungry, Stats.hungryValue, 5);
        Assert.Equal(health, Stats.healthValue, 5);
        Assert.False(Stats.isDeath);
    }

    [Fact]
    public void Dead_of_thirst_each_period_shows_the_death_panel_again_and_healing_does_not_revive()
    {
        // One parched step costs 0.025 without defence, more than the 0.01 left, so a single step
        // kills.
        Set(thirst: 0f, health: 0.01f);
        _bed.Act(() => Stats.Step());
        Assert.True(Stats.isDeath);

        // The panel is hidden by hand, so finding it shown again proves that the second step
        // opened it.
        _bed.Act(() => _bed.Ui.deathPanel!.SetActive(false));
        _bed.Act(() => Stats.Step());
        Assert.True(_bed.Ui.deathPanel!.ActiveSelf);

        // Set writes the health field directly, so the player stays dead while thirst and hunger
        // become good enough to heal. Health then rises above 0, yet isDeath stays set until a
        // revival clears it.
        Set(thirst: 0.9f, hungry: 0.9f, health: 0f);
        _bed.Act(() => Stats.Step());
        Assert.True(Stats.healthValue > 0f);
        Assert.True(Stats.isDeath);
    }

    [Fact]
    public void A_value_that_is_no_number_leaves_the_value_as_it_was()
    {
        _bed.Act(() =>
        {
            // NaN fails every ordered comparison, so a range check alone would let it into the
            // value and into all later sums.
            Stats.Health = float.NaN;
            Stats.Thirst = float.PositiveInfinity;
        });

        Assert.Equal((1f, 1f), (Stats.healthValue, Stats.thirstValue));
    }
}
