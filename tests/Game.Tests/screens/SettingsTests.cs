/*
 * Tests the settings popup and the stored control settings behind it: the music, sound and haptic
 * switches, the banner, the sensitivity slider and the loading of saved controls. Each test starts
 * from a GameScreens world with all three flags on and a silent sound output whose channels can be
 * inspected. The switch tests compare what is drawn with On and Off and read the saved record
 * separately through Stored, so a knob that moves without being saved fails. The control tests go
 * through ControlSettings and look at the host's live input.
 */
using System.Numerics;
using static Quenby.Game.Tests.Screens.GameScreens;

namespace Quenby.Game.Tests.Screens;

public sealed class SettingsTests : IDisposable
{
    private readonly GameScreens _s;

    public SettingsTests()
    {
        // Channels that remember what they were asked, so a test can tell what is heard.
        SoundMgr.Output = new SilentSoundOutput();
        // Built after the output is set, since tests cast the sound manager's channels to
        // SilentSoundOutput.Channel and another kind of channel would fail the cast.
        _s = new GameScreens();
        // A first start: everything on.
        _s.Save.isMusic = _s.Save.isSound = _s.Save.isShake = true;
    }

    /// <summary>
    /// The sound output and the channel name are static, so they outlive the test; without this the
    /// next test would inherit them.
    /// </summary>
    public void Dispose()
    {
        _s.Dispose();
        SoundMgr.Output = new AudioSoundOutput();
        Quenby.Publisher.PlatUtils.native_channel = "";
    }

    /// <summary>
    /// Reads what the player sees, the place and picture of the button's "state" child, rather than
    /// the controller's flags. As a tuple, both are compared in one equality with On or Off.
    /// </summary>
    private static (Vector3 Knob, string? Picture) Switch(UI_Set_Ctrl set, string button) =>
        (set.view[button + "/state"].Transform.LocalPosition, Picture(set, button + "/state"));

    /// <summary>
    /// The knob lies 70 units right of its parent's origin when on and 70 left when off.
    /// </summary>
    private static readonly (Vector3, string) On = (new Vector3(70, 0, 0), UI_Set_Ctrl.SwitchOnPicture);
    private static readonly (Vector3, string) Off = (new Vector3(-70, 0, 0), UI_Set_Ctrl.SwitchOffPicture);

    /// <summary>
    /// The last arm serves Btn_haptic and any other path, so callers must pass one of the three
    /// button paths.
    /// </summary>
    private static bool Flag(SaveData record, string button) => button switch
    {
        "Image_Bg/Btn_music" => record.isMusic,
        "Image_Bg/Btn_sound" => record.isSound,
        _ => record.isShake,
    };

    [Theory]
    [InlineData("Image_Bg/Btn_music")]
    [InlineData("Image_Bg/Btn_sound")]
    [InlineData("Image_Bg/Btn_haptic")]
    public void EachSwitchTogglesItsKnobAndIsSavedAtOnceLeavingTheOthersAlone(string button)
    {
        var set = _s.Show<UI_Set_Ctrl>("UI_Set");
        string[] all = ["Image_Bg/Btn_music", "Image_Bg/Btn_sound", "Image_Bg/Btn_haptic"];
        Assert.All(all, b => Assert.Equal(On, Switch(set, b)));

        Click(set, button);
        Assert.Equal(Off, Switch(set, button));
        // Read while the popup is still open, so the save cannot be waiting for it to close.
        Assert.False(Flag(_s.Stored(), button));
        foreach (var other in all.Where(b => b != button))
        {
            Assert.Equal(On, Switch(set, other));
            Assert.True(Flag(_s.Stored(), other));
        }

        Click(set, button);
        Assert.Equal(On, Switch(set, button));
        Assert.True(Flag(_s.Stored(), button));
        Assert.Equal(2, _s.World.Sounds.Count(c => c == SoundName.uiClick));
    }

    [Fact]
    public void MusicOffMutesThePlayingMusicAtOnceAndStaysOffAfterARestart()
    {
        var sound = SoundMgr.Instance;
        sound.play_music(SoundName.BgMusic, true);
        var music = (SilentSoundOutput.Channel)sound.music;
        int starts = music.Starts;
        var set = _s.Show<UI_Set_Ctrl>("UI_Set");

        Click(set, "Image_Bg/Btn_music");
        Assert.True(sound.musicMuted);
        Assert.True(music.Mute);
        // Music and effects are muted separately; switching one off must leave the other audible.
        Assert.False(sound.soundMuted);
        Assert.False(_s.Stored().isMusic);

        // The next start reads the stored record and makes its channels from it.
        GameLocalMgr.Instance.GetFromLocal();
        Assert.False(GameLocalMgr.Instance.isMusic);

        Click(set, "Image_Bg/Btn_music");
        Assert.False(music.Mute);
        Assert.Equal(starts, music.Starts); // heard again without starting over
    }

    [Fact]
    public void TheClickIsSilentWhenEffectsWereJustSwitchedOffAndHeardWhenSwitchedOn()
    {
        var sound = SoundMgr.Instance;
        var heard = new List<bool>();
        _s.World.Sounds.Clear();
        // Replaces the recording hook with one that really plays the clip. The index returned by
        // play_sound leads to the channel used, and its mute state is noted at the moment of the
        // click.
        ScreenServices.PlaySound = clip =>
        {
            var channel = (SilentSoundOutput.Channel)sound.sounds[sound.play_sound(clip, false)];
            heard.Add(!channel.Mute);
        };
        var set = _s.Show<UI_Set_Ctrl>("UI_Set");

        Click(set, "Image_Bg/Btn_sound");
        Assert.True(sound.soundMuted);
        Click(set, "Image_Bg/Btn_sound");
        Assert.False(sound.soundMuted);
        // The switch has to take effect before its own click plays: off gives false, on gives
        // true. Playing the click first would turn the list round to true, false.
        Assert.Equal([false, true], heard);
    }

    [Fact]
    public void EveryShowingReadsTheSaveAgain()
    {
        var set = _s.Show<UI_Set_Ctrl>("UI_Set");
        Click(set, "Image_Bg/Btn_close");
        Assert.False(_s.Mgr.IsAvtiveUIctrl("UI_Set"));

        _s.Save.isSound = false;
        _s.Save.isShake = false;
        // Closing only hides the popup, so the same controller comes back and has to set its
        // switches at each showing, not just when it is created.
        Assert.Same(set, _s.Mgr.ShowUIView("UI_Set", ""));
        Assert.Equal(On, Switch(set, "Image_Bg/Btn_music"));
        Assert.Equal(Off, Switch(set, "Image_Bg/Btn_sound"));
        Assert.Equal(Off, Switch(set, "Image_Bg/Btn_haptic"));
        // The controller's own flags must follow the save too, or a knob and the flag behind it
        // would disagree.
        Assert.Equal((true, false, false), (set.isMusic, set.isSound, set.isShake));
    }

    [Fact]
    public void EscClosesThePopupAndDestroyingItPlacesTheMenuBannerAgain()
    {
        int banners = 0;
        // Kept in a variable because RemoveListener at the end needs the same delegate that was
        // added.
        event_handler count = (_, _) => banners++;
        EventMgr.Instance.AddListener(EventName.updateBanner, count);
        _s.Show<UI_Set_Ctrl>("UI_Set");
        _s.Step();
        _s.World.Host.TapKey(Quenby.Platform.Input.Key.Escape);
        Assert.False(_s.Mgr.IsAvtiveUIctrl("UI_Set"));
        // Hiding the popup does not send the event; only destroying the view below does.
        Assert.Equal(0, banners);

        _s.Mgr.DestroyAllView();
        _s.Step();
        Assert.Equal(1, banners);
        EventMgr.Instance.RemoveListener(EventName.updateBanner, count);
    }

    [Fact]
    public void ThePanelIsLiftedOnlyOnTheOppoChannelAndTheBannerMoves()
    {
        _s.StartPublisher(videoSeconds: 0);
        using var log = Quenby.Platform.Logging.Log.Capture();
        var set = _s.Show<UI_Set_Ctrl>("UI_Set");
        var panel = set.view["Image_Bg"].GetComponent<Quenby.Platform.UI.RectTransform>()!;
        Assert.Equal(Vector2.Zero, panel.AnchoredPosition);
        // The banner is observed through the log, whose line ends with the location asked for.
        Assert.Contains(log.Lines, l => l.Message.Contains("展示Banner广告") && l.Message.EndsWith("#location=7"));
        _s.Mgr.HideUIView("UI_Set");

        Quenby.Publisher.PlatUtils.native_channel = "oppo";
        _s.Mgr.ShowUIView("UI_Set", "");
        // The panel is the same object as before the hide, so the channel must be read at each
        // showing.
        Assert.Equal(new Vector2(0, 250), panel.AnchoredPosition);
    }

    [Fact]
    public void TheSliderSetsTheDragSensitivityAtOnceAndTheKeysStepIt()
    {
        var input = _s.World.Host.Input;
        var set = _s.Show<UI_Set_Ctrl>("UI_Set");
        _s.Step();
        var slider = set.Slider_Sensitivity!;
        // The middle of the slider stands for the default sensitivity, shown as 1.0×.
        Assert.Equal(0.5f, slider.value);
        Assert.Equal("1.0×", Text(set, "Image_Bg/Text_SensitivityValue"));

        // The far right is four times the default, stored at once.
        slider.value = 1f;
        Assert.Equal(4f * ControlSettings.DefaultSensitivity, input.PointerAxisScale, 5);
        Assert.Equal(input.PointerAxisScale, SettingMgr.Instance.GetFloat(ControlSettings.SensitivityKey));
        Assert.Equal("4.0×", Text(set, "Image_Bg/Text_SensitivityValue"));

        // Right at the end stays there; Left three times comes to 0.7 of the way.
        _s.World.Host.TapKey(Quenby.Platform.Input.Key.Right);
        // Each tap moves the slider by 0.1, so it goes 1.0, 0.9, 0.8, 0.7. Had the Right tap gone
        // past the end, three steps back would stop short of 0.7.
        for (int i = 0; i < 3; i++) _s.World.Host.TapKey(Quenby.Platform.Input.Key.Left);
        Assert.Equal(0.7f, slider.value, 5);
        Assert.Equal(ControlSettings.SensitivityAt(0.7f), input.PointerAxisScale, 5);
        // The readings in this test fit a factor of 4 to the power (2v - 1): v = 0.5 gives 1, v =
        // 1 gives 4, v = 0.7 gives about 1.74 and v = 0.25 gives 0.5.
        Assert.Equal("1.7×", Text(set, "Image_Bg/Text_SensitivityValue"));

        // Shown again, the slider sits where the sensitivity in force puts it.
        _s.Mgr.HideUIView("UI_Set");
        input.PointerAxisScale = ControlSettings.SensitivityAt(0.25f);
        _s.Mgr.ShowUIView("UI_Set");
        Assert.Equal(0.25f, slider.value, 4);
        Assert.Equal("0.5×", Text(set, "Image_Bg/Text_SensitivityValue"));
    }

    [Fact]
    public void TheStoredSensitivityAndKeysAreThoseOfTheNextStart()
    {
        ControlSettings.SetSensitivity(0.25f);
        ControlSettings.SetBindings(Quenby.Platform.Input.InputBindings.Default.WithKeys(Quenby.Platform.Input.InputAction.Up, Quenby.Platform.Input.Key.I));
        var input = _s.World.Host.Input;
        // The live input is moved away from the stored values, so only Load can bring them back.
        input.PointerAxisScale = 1f;
        input.Bindings = Quenby.Platform.Input.InputBindings.Default;

        ControlSettings.Load();

        Assert.Equal(0.25f, input.PointerAxisScale);
        Assert.Equal([Quenby.Platform.Input.Key.I], input.Bindings.KeysFor(Quenby.Platform.Input.InputAction.Up));
    }

    /// <summary>
    /// Each row spoils one setting and keeps the other usable; the last column is the key the
    /// warning must name. NaN and 9 are refused as sensitivities and Lever as a key, while 0.2 and
    /// Up=Up load as they stand.
    /// </summary>
    [Theory]
    [InlineData(float.NaN, "Up=Up", ControlSettings.SensitivityKey)]
    [InlineData(9f, "Up=Up", ControlSettings.SensitivityKey)]
    [InlineData(0.2f, "Up=Lever", ControlSettings.BindingsKey)]
    public void AStoredValueThatCannotBeUsedIsNamedAndTheDefaultTakesItsPlace(float sensitivity, string bindings, string named)
    {
        var settings = SettingMgr.Instance;
        settings.SetFloat(ControlSettings.SensitivityKey, sensitivity);
        settings.SetString(ControlSettings.BindingsKey, bindings);
        using var log = Quenby.Platform.Logging.Log.Capture();

        ControlSettings.Load();

        var input = _s.World.Host.Input;
        // Exactly one warning is allowed, so the usable setting of the pair must not be reported.
        var warning = Assert.Single(log.Lines, l => l.Level == Quenby.Platform.Logging.LogLevel.Warning);
        Assert.Contains(named, warning.Message);
        Assert.Equal(named == ControlSettings.SensitivityKey ? ControlSettings.DefaultSensitivity : 0.2f, input.PointerAxisScale);
        // In the sensitivity rows the stored Up=Up holds, which leaves Up as the action's single
        // key; in the Lever row the default keys return.
        var up = named == ControlSettings.BindingsKey ? Quenby.Platform.Input.InputBindings.Default.KeysFor(Quenby.Platform.Input.InputAction.Up) : [Quenby.Platform.Input.Key.Up];
        Assert.Equal(up, input.Bindings.KeysFor(Quenby.Platform.Input.InputAction.Up));
        // What the player stored is left for them to mend.
        Assert.Equal(bindings, settings.GetString(ControlSettings.BindingsKey));
    }
}
