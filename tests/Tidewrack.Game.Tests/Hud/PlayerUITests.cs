/*
 * Exercises the HUD on an InventoryBed, from camera modes and look sensitivity to panels, death,
 * language and display settings. Tests change things inside Act, step the bed so that timed
 * effects happen, and then compare the widgets, the runtime's shared state and the stored
 * settings, which have to agree. Most use the shared bed after Attached. Those about values left
 * by an earlier game build a bed with Stored, because the settings must be in place before the HUD
 * is made.
 */
using Tidewrack.Engine.Drawing;
using Tidewrack.Engine.Input;
using Tidewrack.Game.Hud;
using Tidewrack.Game.Player;
using Tidewrack.Game.Scene;
using Tidewrack.Game.Sea;
using Tidewrack.Game.Tests.Support;

namespace Tidewrack.Game.Tests.Hud;

/// <summary>The HUD's panels, the camera button, the look sensitivity and automatic hooking, on one player's screen.</summary>
public sealed class PlayerUITests : IDisposable
{
    private readonly InventoryBed _bed = new();

    public void Dispose() => _bed.Dispose();

    private PlayerUI Ui => _bed.Ui;

    private CharacterProperties Flags => CharacterProperties.Of(_bed.Runtime);

    /// <summary>
    /// Attaches the player and runs 0.2 s, so that a test starts from a HUD that has already been
    /// updated.
    /// </summary>
    private void Attached()
    {
        _bed.Attach();
        _bed.Step(0.2);
    }

    [Fact]
    public void Four_camera_presses_from_the_first_mode_go_round_storing_1_2_3_and_0_with_each_modes_flags()
    {
        Attached();
        var seen = new List<(int Stored, bool Freeze, bool Aim, bool First)>();
        for (var i = 0; i < 4; i++)
        {
            _bed.Act(Ui.CameraSwitch);
            // The default of -1 tells a key that was never written from a stored mode 0.
            seen.Add((_bed.Runtime.Settings.GetInt(PlayerUI.CameraKey, -1), Flags.freezView, Flags.isAiming, Flags.firstPersonView));
        }

        // The value stored is the mode just entered. Starting from 0 the presses give 1, 2 and 3,
        // and the fourth wraps to 0.
        Assert.Equal([(1, true, true, false), (2, true, false, true), (3, false, false, false), (0, true, false, false)], seen);
        // The button counts from one, so mode 0 reads "1".
        Assert.Equal("1", Ui.cameraModeText!.Text);
    }

    [Theory]
    [InlineData(0, 0.45f, 1.75f)]
    [InlineData(1, 0.7f, 1.75f)]
    [InlineData(2, 0f, 1.68f)]
    [InlineData(3, 0.45f, 1.75f)]
    public void A_stored_mode_is_the_one_the_view_starts_in_and_the_button_shows_and_the_next_press_goes_on_from_it(int stored, float sideways, float height)
    {
        using var bed = Stored(s => s.SetInt(PlayerUI.CameraKey, stored));
        var flags = CharacterProperties.Of(bed.Runtime);
        var ui = bed.Ui;
        bed.Attach();
        // Three seconds give the camera's pivot time to reach the mode's offset, which is compared
        // to two decimals below.
        bed.Step(3);

        var handler = bed.Character.GetInChildren<CameraHandler>()!;
        Assert.Equal(stored, ui.cameraState);
        Assert.Equal((stored + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), ui.cameraModeText!.Text);
        // CameraMode.Of works the mode out from the flags, so this checks that the flags match the
        // number stored.
        Assert.Equal(stored, CameraMode.Of(flags));
        Assert.Equal(sideways, handler.tPivot!.LocalPosition.X, 2);
        Assert.Equal(height, handler.tPivot.LocalPosition.Y, 2);

        bed.Act(ui.CameraSwitch);

        // The last mode wraps: from 3 the next is 4 % 4 = 0.
        var next = (stored + 1) % CameraMode.Count;
        Assert.Equal(next, CameraMode.Of(flags));
        Assert.Equal(next, bed.Runtime.Settings.GetInt(PlayerUI.CameraKey));
    }

    [Theory]
    [InlineData(7)]
    [InlineData(-3)]
    public void A_stored_mode_no_camera_has_counts_as_the_first_so_the_button_still_goes_round(int stored)
    {
        using var bed = Stored(s => s.SetInt(PlayerUI.CameraKey, stored));
        var ui = bed.Ui;

        Assert.Equal(0, ui.cameraState);
        // A press must go to 1 from the corrected mode 0. Counting on from the raw values would
        // give 8 % 4 = 0 for 7, and -2 for -3.
        bed.Act(ui.CameraSwitch);
        Assert.Equal(1, bed.Runtime.Settings.GetInt(PlayerUI.CameraKey));
    }

    [Fact]
    public void With_nothing_stored_the_sensitivity_is_1_and_reads_1_0_percent_and_the_slider_sets_it_and_it_is_stored_on_quitting()
    {
        Attached();
        Assert.Equal(1f, CameraProperties.Of(_bed.Runtime).sensetivity);
        Assert.Equal(1f, Ui.sensSlider!.Value);
        Assert.Equal("1.0%", Ui.sensetivityValue!.Text);

        _bed.Act(() => Ui.sensSlider.Value = 2.46f);

        Assert.Equal(2.46f, CameraProperties.Of(_bed.Runtime).sensetivity, 4);
        // The label rounds to one decimal while the sensitivity in use keeps 2.46.
        Assert.Equal("2.5%", Ui.sensetivityValue.Text);
        // Moving the slider changes the live value only. The store gets it on quitting, so the key
        // must still be missing here.
        Assert.False(_bed.Runtime.Settings.HasKey(PlayerUI.SensitivityKey));
        _bed.Runtime.Quit();
        // The value is looked for after one more step, which lets the quit be carried out.
        _bed.Step();
        Assert.Equal(2.46f, _bed.Runtime.Settings.GetFloat(PlayerUI.SensitivityKey), 4);
    }

    /// <summary>
    /// A value in range is kept, one above it is cut to MaxSensitivity, and NaN falls back to the
    /// default of 1. NaN needs care because every ordered comparison with it is false, so an
    /// ordinary clamp lets it through.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(99f, PlayerUI.MaxSensitivity)]
    [InlineData(float.NaN, 1f)]
    public void A_stored_sensitivity_is_taken_within_the_sliders_range(float stored, float taken)
    {
        using var bed = Stored(s => s.SetFloat(PlayerUI.SensitivityKey, stored));
        var ui = bed.Ui;

        Assert.Equal(taken, CameraProperties.Of(bed.Runtime).sensetivity);
        Assert.Equal(taken, ui.sensetivityLevel);
    }

    [Fact]
    public void Two_hooking_toggles_come_back_to_the_stored_value_with_a_feed_line_each()
    {
        Attached();
        Assert.True(FloatShared.Of(_bed.Runtime).autoHook);

        _bed.Act(Ui.HookSwitch);
        Assert.False(FloatShared.Of(_bed.Runtime).autoHook);
        // The store holds the opposite of the flag: 1 means automatic hooking is off and 0 means
        // it is on.
        Assert.Equal(1, _bed.Runtime.Settings.GetInt(PlayerUI.AutoHookKey));
        Assert.False(Ui.autoHookToggle!.IsOn);
        _bed.Act(Ui.HookSwitch);

        Assert.True(FloatShared.Of(_bed.Runtime).autoHook);
        Assert.Equal(0, _bed.Runtime.Settings.GetInt(PlayerUI.AutoHookKey));
        Assert.True(Ui.autoHookToggle.IsOn);
        var texts = Game.Text.LocalizationTable.Of(_bed.Runtime);
        // Each text reaches the feed behind nine line breaks, so the expected strings carry them
        // too; empty entries in the feed are not counted.
        Assert.Equal([new string('\n', 9) + texts.GetText("HOOKFALSE"), new string('\n', 9) + texts.GetText("HOOKTRUE")], _bed.Feed.Where(l => l.Length > 0));
    }

    [Fact]
    public void Automatic_hooking_starts_off_when_the_store_says_so()
    {
        // A stored 1 is "off", the reverse of what the key's name suggests.
        using var bed = Stored(s => s.SetInt(PlayerUI.AutoHookKey, 1));

        Assert.False(FloatShared.Of(bed.Runtime).autoHook);
    }

    /// <summary>
    /// The cases differ in the blur, the use area and the main buttons. The controls are hidden by
    /// all four panels, so they have no parameter.
    /// </summary>
    [Theory]
    [InlineData(HudPanel.Inventory, true, false, true)]
    [InlineData(HudPanel.Reward, false, true, true)]
    [InlineData(HudPanel.Chat, true, true, true)]
    [InlineData(HudPanel.Settings, false, false, false)]
    public void A_panel_hides_the_controls_and_the_main_buttons_and_blurs_the_world_behind_it_until_it_has_closed(HudPanel which, bool blurs, bool hidesUseArea, bool hidesButtons)
    {
        Attached();
        _bed.Act(() => Ui.Toggle(which));
        _bed.Step();

        Assert.True(Ui.IsOpen(which));
        Assert.Equal(blurs, Ui.blurEffect!.IsOn);
        Assert.False(Ui.controllerView!.ActiveSelf);
        Assert.Equal(!hidesButtons, Ui.buttonPanel!.ActiveSelf);
        Assert.Equal(!hidesUseArea, Ui.usingPanel!.ActiveSelf);

        _bed.Act(() => Ui.Toggle(which));
        // Closing can take half a second, and the hidden parts come back only after that, so 0.6 s
        // is run before looking.
        _bed.Step(0.6);

        Assert.Empty(Ui.OpenPanels);
        Assert.False(Ui.blurEffect.IsOn);
        Assert.True(Ui.controllerView.ActiveSelf);
        Assert.True(Ui.buttonPanel.ActiveSelf);
        Assert.True(Ui.usingPanel.ActiveSelf);
    }

    [Fact]
    public void A_name_over_another_player_is_left_out_while_a_panel_is_open_and_comes_back_when_it_closes()
    {
        Attached();
        var camera = MainCamera.Find(_bed.Runtime)!;
        _bed.Act(() =>
        {
            var other = _bed.Runtime.CreateObject("Ola's name");
            // Five units straight ahead of the camera puts the name in view; otherwise it could be
            // missing from the drawing for a reason other than the panel.
            other.Transform.Position = camera.Transform.Position + (camera.Transform.Forward * 5f);
            other.Add(new NameTag { text = "Ola" });
        });
        // Looks for the text among the frame's draw commands, so it tests what is drawn and needs
        // a step after each change.
        bool NameDrawn() => _bed.Runtime.Drawing.Ui.Commands.Any(c => c.Kind == UiDrawKind.Text && c.Text == "Ola");
        _bed.Step();
        Assert.True(NameDrawn());

        _bed.Act(() => Ui.Toggle(HudPanel.Chat));
        _bed.Step();
        Assert.False(NameDrawn());

        _bed.Act(() => Ui.Toggle(HudPanel.Chat));
        _bed.Step(0.6);
        Assert.True(NameDrawn());

        // Settings does not blur the world, so this shows that the name is hidden by the open
        // panel and not by the blur.
        _bed.Act(Ui.ShowSettings);
        _bed.Step();
        Assert.False(NameDrawn());
    }

    [Fact]
    public void The_inventory_closes_half_a_second_after_the_press_and_the_world_behind_it_stays_blurred_until_then()
    {
        Attached();
        _bed.Act(Ui.ShowInventory);
        _bed.Step(0.3);
        Assert.True(Ui.inventoryPanel!.ActiveSelf);
        Assert.True(Ui.equipmentCamera!.Enabled);

        _bed.Act(Ui.ShowInventory);
        // At 0.3 s after the press the inventory is still closing: its equipment panel has gone,
        // but the panel itself, the blur and the hidden controls remain.
        _bed.Step(0.3);
        Assert.True(Ui.inventoryPanel.ActiveSelf);
        Assert.False(Ui.equipmentPanel!.ActiveSelf);
        Assert.True(Ui.blurEffect!.IsOn);
        Assert.False(Ui.controllerView!.ActiveSelf);

        // This brings the time since the press to 0.55 s, just past the half second.
        _bed.Step(0.25);
        Assert.False(Ui.inventoryPanel.ActiveSelf);
        Assert.False(Ui.blurEffect.IsOn);
        Assert.True(Ui.controllerView.ActiveSelf);
    }

    [Fact]
    public void The_blur_is_the_players_camera_blurring_the_world_so_the_portrait_drawn_after_it_stays_sharp()
    {
        Attached();
        var view = MainCamera.Find(_bed.Runtime)!;
        _bed.Act(Ui.ShowInventory);
        _bed.Step();

        Assert.True(view.Blur);
        Assert.False(Ui.equipmentCamera!.Blur);
        // The camera with the greater Depth draws later, so the portrait goes over the blurred
        // world and is not blurred with it.
        Assert.True(Ui.equipmentCamera.Depth > view.Depth);

        _bed.Act(Ui.ShowInventory);
        _bed.Step(0.6);

        // What is left is the water's: a camera below the surface blurs by itself.
        Assert.Equal(view.Object.Get<Underwater>()!.IsUnderwater, view.Blur);
    }

    [Fact]
    public void One_large_panel_is_open_at_a_time_and_escape_closes_the_one_on_top_then_nothing_is_left()
    {
        Attached();
        _bed.Act(Ui.ShowSettings);
        Assert.True(Ui.settingPanel!.ActiveSelf);
        _bed.Act(Ui.ShowRewarding);
        Assert.False(Ui.settingPanel.ActiveSelf);
        _bed.Act(Ui.ShowChat);
        Assert.False(Ui.rewardPanel!.ActiveSelf);
        Assert.Equal([HudPanel.Chat], Ui.OpenPanels);
        // Settings opens over the chat and does not replace it, unlike the switches above, so two
        // panels are now open.
        _bed.Act(Ui.ShowSettings);

        var closed = new List<bool>();
        _bed.Act(() => closed.Add(Ui.CloseTopmost()));
        Assert.False(Ui.settingPanel.ActiveSelf);
        Assert.True(Ui.chatPanel!.ActiveSelf);
        _bed.Act(() => closed.Add(Ui.CloseTopmost()));
        _bed.Act(() => closed.Add(Ui.CloseTopmost()));

        // The first call takes Settings, the second the chat, and the third finds nothing open and
        // returns false.
        Assert.Equal([true, true, false], closed);
        Assert.False(Ui.chatPanel.ActiveSelf);
    }

    [Fact]
    public void Death_closes_every_panel_at_once_and_keeps_them_shut_until_the_revival()
    {
        Attached();
        _bed.Act(Ui.ShowInventory);
        _bed.Act(Ui.ShowSettings);
        // Only the health is set. The HUD must notice the death by itself during the next step.
        _bed.Act(() => _bed.Stats.Health = 0f);
        _bed.Step();

        Assert.True(Ui.deathPanel!.ActiveSelf);
        Assert.False(Ui.inventoryPanel!.ActiveSelf);
        Assert.False(Ui.settingPanel!.ActiveSelf);
        // The death panel is showing, yet it does not count among the open panels.
        Assert.Empty(Ui.OpenPanels);
        Assert.True(Ui.blurEffect!.IsOn);
        Assert.False(Ui.buttonPanel!.ActiveSelf);
        // The request is dropped while the player is dead, and the chat is not opened later by the
        // revival either.
        _bed.Act(Ui.ShowChat);
        Assert.False(Ui.chatPanel!.ActiveSelf);

        _bed.Act(() => _bed.Stats.Resurrection(0));
        _bed.Step();
        Assert.False(Ui.deathPanel.ActiveSelf);
        Assert.False(Ui.blurEffect.IsOn);
        Assert.True(Ui.buttonPanel.ActiveSelf);
        Assert.True(Ui.controllerView!.ActiveSelf);
    }

    [Fact]
    public void Lying_down_hides_the_bars_the_buttons_and_the_controls_and_getting_up_shows_them()
    {
        Attached();
        // HideUI covers the objects in hidedUi and, besides them, the controls and the button
        // panel, so all three are checked both ways.
        _bed.Act(() => Ui.HideUI(true));
        Assert.All(Ui.hidedUi, o => Assert.False(o.ActiveSelf));
        Assert.False(Ui.controllerView!.ActiveSelf);
        Assert.False(Ui.buttonPanel!.ActiveSelf);

        _bed.Act(() => Ui.HideUI(false));
        Assert.All(Ui.hidedUi, o => Assert.True(o.ActiveSelf));
        Assert.True(Ui.controllerView.ActiveSelf);
        Assert.True(Ui.buttonPanel.ActiveSelf);
    }

    [Theory]
    [InlineData(Key.M, HudPanel.Reward)]
    [InlineData(Key.O, HudPanel.Settings)]
    [InlineData(Key.Enter, HudPanel.Chat)]
    public void A_panels_key_opens_it_and_escape_closes_it(Key key, HudPanel panel)
    {
        Attached();
        GameMenu menu = null!;
        // The menu also answers Escape, so it has to exist for the test to show that a panel takes
        // the key first.
        _bed.Act(() => menu = GameMenu.Create(_bed.Runtime, () => { }));
        _bed.Runtime.Input.TapKey(key);
        _bed.Step();
        Assert.True(Ui.IsOpen(panel));

        _bed.Runtime.Input.TapKey(Key.Escape);
        _bed.Step();
        Assert.False(Ui.IsOpen(panel));
        Assert.False(menu.IsOpen);

        // With no panel left, the same key now reaches the menu.
        _bed.Runtime.Input.TapKey(Key.Escape);
        _bed.Step();
        Assert.True(menu.IsOpen);
    }

    [Fact]
    public void The_language_chosen_in_the_settings_relabels_the_hud_and_is_remembered()
    {
        Attached();
        _bed.Act(Ui.ShowSettings);
        _bed.Step();
        Assert.Equal("Sensitivity", Ui.sensetivity!.Text);

        // Index 4 is Russian. The same number is stored under "Language" and marks the frame of
        // the chosen language.
        _bed.Act(() => Ui.settingsView!.Choose(4));
        _bed.Step();

        Assert.Equal("Чувствительность", Ui.sensetivity.Text);
        Assert.Equal(4, _bed.Runtime.Settings.GetInt("Language"));
        Assert.Equal("Русский", Ui.settingsView!.languageName!.Text);
        Assert.Equal(SettingsPanel.Chosen, Ui.settingsView.languageFrames[4].Colour);
        Assert.Equal(Colour.Clear, Ui.settingsView.languageFrames[0].Colour);
    }

    [Fact]
    public void In_every_language_each_key_and_what_it_does_fits_its_column_on_one_line()
    {
        Attached();
        _bed.Act(Ui.ShowSettings);
        var texts = Ui.settingsView!.keyTexts;
        // Each key has two texts, its name and what it does.
        Assert.Equal(2 * SettingsPanel.Keys.Count, texts.Count);
        for (var language = 0; language < 6; language++)
        {
            _bed.Act(() => Ui.settingsView.Choose(language));
            _bed.Step();
            foreach (var text in texts)
            {
                // A text fits with half a unit to spare for rounding, or it has already been
                // shrunk to the smallest size allowed.
                Assert.True(text.PreferredWidth <= text.Rect.Size.X + 0.5f || text.FontSize == SettingsPanel.SmallestKeyFontSize, $"'{text.Text}' ({language}) runs past its column");
                // Height over the height of one line gives the number of lines, so 1 means no
                // wrapping and a wrapped text would give 2.
                Assert.Equal(1, text.PreferredHeight(text.Rect.Size.X) / (text.FontSize * text.LineSpacing), 2);
            }
        }

        // The texts still hold the last language, where at least one had to shrink. Without this
        // the loop might never have tried the shrinking.
        Assert.Contains(texts, t => t.FontSize < SettingsPanel.KeyFontSize);
    }

    [Fact]
    public void Full_screen_and_the_volume_set_in_the_settings_are_taken_up_and_remembered()
    {
        Attached();
        _bed.Act(Ui.ShowSettings);
        _bed.Step();
        var panel = Ui.settingsView!;

        _bed.Act(() =>
        {
            panel.fullscreenToggle!.IsOn = true;
            panel.volumeSlider!.Value = 0.4f;
        });

        Assert.True(_bed.Runtime.Screen.Fullscreen);
        Assert.Equal(1, _bed.Runtime.Settings.GetInt(DisplaySettings.FullscreenKey));
        Assert.Equal(0.4f, Engine.Audio.AudioOutput.Of(_bed.Runtime).MasterVolume, 4);
        Assert.Equal("40%", panel.volumeValue!.Text);
        // This call closes the panel. The volume was already in use before it, and its stored
        // value is read only afterwards.
        _bed.Act(Ui.ShowSettings);
        Assert.Equal(0.4f, _bed.Runtime.Settings.GetFloat(DisplaySettings.VolumeKey), 4);

        // F11 changes the mode without the panel, and the store and the panel's own toggle have to
        // follow.
        _bed.Runtime.Input.TapKey(Key.F11);
        _bed.Step();
        Assert.False(_bed.Runtime.Screen.Fullscreen);
        Assert.Equal(0, _bed.Runtime.Settings.GetInt(DisplaySettings.FullscreenKey));
        Assert.False(panel.fullscreenToggle!.IsOn);
    }

    /// <summary>A HUD made over what an earlier game stored, and a frame run.</summary>
    private static InventoryBed Stored(Action<Engine.Settings.SettingsStore> settings)
    {
        // The action goes to the bed's constructor, as the values must be stored before the HUD
        // reads them. The caller owns the bed and has to dispose of it.
        var bed = new InventoryBed(settings: settings);
        bed.Step();
        return bed;
    }
}
