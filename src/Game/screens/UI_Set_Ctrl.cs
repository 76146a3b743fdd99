using System.Globalization;
using System.Numerics;
using Quenby.Platform.Input;
using Quenby.Platform.Runtime;
using Quenby.Platform.Scene;
using Quenby.Platform.UI;
using Quenby.Publisher;

namespace Quenby.Game;

/// <summary>
/// The settings popup over the main menu: music, sound effects and vibration switches, the drag
/// sensitivity slider and a close button. A switch applies at once to the sound manager and is
/// saved at once; every showing reads the save again, so the knobs always match it. The slider
/// applies at once too (Left and Right step it by a tenth) and reaches the disk when the popup closes.
/// </summary>
/// <remarks>Vibration is only stored and shown here: nothing in the game vibrates from it.</remarks>
public sealed class UI_Set_Ctrl : UI_ctrl
{
    public const string SwitchOnPicture = "UGUI/UI_Images/UI_Set/SwitchOn";
    public const string SwitchOffPicture = "UGUI/UI_Images/UI_Set/SwitchOff";

    /// <summary>Local x of a switch's knob when on; off is the negative.</summary>
    public const float KnobX = 70f;

    /// <summary>Where the banner goes while the popup shows: beyond the named placements.</summary>
    public const int BannerLocation = 7;

    public Button? Btn_music;
    public Button? Btn_sound;
    public Button? Btn_haptic;
    public Button? Btn_close;
    public Slider? Slider_Sensitivity;
    public Text? Text_SensitivityValue;
    public bool isMusic;
    public bool isSound;
    public bool isShake;

    public override void OnCreate()
    {
        base.OnCreate();
        Btn_music = Widget<Button>("Image_Bg/Btn_music");
        Btn_sound = Widget<Button>("Image_Bg/Btn_sound");
        Btn_haptic = Widget<Button>("Image_Bg/Btn_haptic");
        Btn_close = Widget<Button>("Image_Bg/Btn_close");
        add_button_listener("Image_Bg/Btn_music", On_Btn_music_click);
        add_button_listener("Image_Bg/Btn_sound", On_Btn_sound_click);
        add_button_listener("Image_Bg/Btn_haptic", On_Btn_haptic_click);
        add_button_listener("Image_Bg/Btn_close", On_Btn_close_click);
        Slider_Sensitivity = Widget<Slider>("Image_Bg/Slider_Sensitivity");
        Text_SensitivityValue = Widget<Text>("Image_Bg/Text_SensitivityValue");
        add_slider_listener("Image_Bg/Slider_Sensitivity", On_Slider_Sensitivity);
    }

    public override void ResetText()
    {
        SetLocalizedImage("Image_Bg/SettingTips", "Set/SettingTips");
        SetLocalizedImage("Image_Bg/Text_Music", "Set/Text_Music");
        SetLocalizedImage("Image_Bg/Text_Sound", "Set/Text_Sound");
        SetLocalizedImage("Image_Bg/Text_Haptic", "Set/Text_Haptic");
        SetLocalizedImage("Image_Bg/Text_Sensitivity", "Set/Text_Sensitivity");
    }

    public override void OnShow()
    {
        updateProperty();
        Slider_Sensitivity?.SetValueWithoutNotify(ControlSettings.SliderOf(ControlSettings.Sensitivity));
        ShowSensitivity();
        showAD();
    }

    /// <summary>Left and Right step the slider by a tenth while nothing covers the popup.</summary>
    protected override void OnFrame()
    {
        if (Slider_Sensitivity is not { } slider) return;
        var input = Engine.Current.Input;
        float step = (input.GetActionDown(InputAction.Right) ? 0.1f : 0f) - (input.GetActionDown(InputAction.Left) ? 0.1f : 0f);
        if (step != 0f && !UISystem.For(Engine.Current).IsWindowMiddleCovered(Transform)) slider.value = MathF.Round((slider.value + step) * 10f) / 10f;
    }

    public override void OnHide() => SettingMgr.Instance.Save();

    /// <summary>The slider moved: the new sensitivity is used and stored at once.</summary>
    public void On_Slider_Sensitivity(float value)
    {
        ControlSettings.SetSensitivity(ControlSettings.SensitivityAt(value));
        ShowSensitivity();
    }

    // The sensitivity as a multiple of the default, "1.0×".
    private void ShowSensitivity()
    {
        if (Text_SensitivityValue is null) return;
        float times = ControlSettings.Sensitivity / ControlSettings.DefaultSensitivity;
        Text_SensitivityValue.text = times.ToString("0.0", CultureInfo.InvariantCulture) + "×";
    }

    private void showAD()
    {
        if (ScreenAds.ConfigFlag("isInterstitial_Set", false)) ScreenAds.ShowInterstitial(KoAdLocation.Home);
        ScreenAds.PlaceBanner(BannerLocation);
        if (PlatUtils.native_channel == "oppo")
        {
            Debugger.Log("oppo渠道");
            if (Node("Image_Bg")?.GetComponent<RectTransform>() is { } panel) panel.AnchoredPosition = new Vector2(0f, 250f);
        }
    }

    /// <summary>Shows a switch: the knob's picture and its side.</summary>
    public void updateBtnState(Button? button, bool on)
    {
        if (button?.GameObject.Find("state") is not { } knob) return;
        if (knob.GetComponent<Image>() is { } image) image.sprite = updateSprite(on ? SwitchOnPicture : SwitchOffPicture);
        knob.Transform.LocalPosition = new Vector3(on ? KnobX : -KnobX, 0f, 0f);
    }

    /// <summary>Copies the three flags from the save, shows them, and saves.</summary>
    public void updateProperty()
    {
        var save = GameLocalMgr.Instance;
        isMusic = save.isMusic;
        isSound = save.isSound;
        isShake = save.isShake;
        updateBtnState(Btn_music, isMusic);
        updateBtnState(Btn_sound, isSound);
        updateBtnState(Btn_haptic, isShake);
        save.SaveToLocal();
    }

    public void On_Btn_music_click()
    {
        isMusic = !isMusic;
        SoundMgr.Instance.set_music_mute(isMusic);
        GameLocalMgr.Instance.isMusic = isMusic;
        ScreenServices.PlaySound(SoundName.uiClick);
        updateProperty();
    }

    /// <summary>The click comes after the change: silent when effects were just switched off.</summary>
    public void On_Btn_sound_click()
    {
        isSound = !isSound;
        SoundMgr.Instance.set_sound_mute(isSound);
        GameLocalMgr.Instance.isSound = isSound;
        ScreenServices.PlaySound(SoundName.uiClick);
        updateProperty();
    }

    public void On_Btn_haptic_click()
    {
        isShake = !isShake;
        GameLocalMgr.Instance.isShake = isShake;
        ScreenServices.PlaySound(SoundName.uiClick);
        updateProperty();
    }

    public void On_Btn_close_click()
    {
        ScreenServices.PlaySound(SoundName.uiClick);
        UIMgr.Instance.HideUIView(GameObject.Name);
    }

    /// <summary>The main menu places its banner again.</summary>
    protected override void OnDispose() => EventMgr.Instance.Emit(EventName.updateBanner);
}
