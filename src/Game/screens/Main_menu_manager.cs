using System.Collections;
using System.Numerics;
using Korvane.Engine;

namespace Korvane.Game.Screens;

/// <summary>
/// The main menu: its panels, the start, option and quit buttons, the music volume slider, and the looping fade of
/// the three background layers.
/// </summary>
public class Main_menu_manager : Behaviour
{
    public const string MusicVolParameter = GameMixer.MusicVol;

    /// <summary>The three background layers, each faded through its group.</summary>
    /// <summary>Level data: the selected level's reward goes with the page report.</summary>
    public LevelInfo? levelInfo;
    public List<UiGroup> mainmenu_Bgs = new();
    public SceneObject? Main_buttons_Bar, MenuPanel, OptionsPanel, QuitPanel, LoadingPanel;
    public UiSlider? VolumeSlider;
    public AudioMixer? MusicMixer;
    /// <summary>The loading panel's progress bar and percent text.</summary>
    public UiSlider? loadingBar;
    public UiText? loadingText;

    public static Main_menu_manager? mee => Published<Main_menu_manager>.Value;

    protected override void OnCreated() => Published<Main_menu_manager>.Publish(Engine!, this);
    protected override void OnDestroyed() => Published<Main_menu_manager>.Withdraw(Engine!, this);

    protected override void OnFirstFrame()
    {
        Time.Scale = 1f;
        MenuPanel?.SetActive(true);
        HeatMap_qel.sendEvent(HeatMapEvents.MenuView, LevelSelection.SelectedLevelTemp);
        startGame();
        int level = LevelSelection.SelectedLevelTemp;
        MissionServices.RunActions(PageType.Menu, level, levelInfo?.RewardOf(level) ?? 0);
        ShowMusicVolume();
        if (VolumeSlider != null) VolumeSlider.ValueChanged += UIVolumeSlider;
    }

    void Button() => SoundManager.mee?.play("Button");

    public void startGame()
    {
        if (OptionsPanel != null) OptionsPanel.Transform.LocalScale = new Vector3(1f, 0f, 1f);
        SoundManager.mee?.play("music");
    }

    public void Start_button()
    {
        Button();
        openLoading();
        MenuPanel?.SetActive(false);
        Main_buttons_Bar?.SetActive(false);
        ScreenMoves.LoadAsync(this, ScreenMoves.CharacterCustomization, loadingBar, loadingText);
    }

    public void Options()
    {
        Button();
        openOptions();
        MenuPanel?.SetActive(true);
    }

    public void OptionsClose()
    {
        Button();
        openMenu();
    }

    public void RateButtonClicked()
    {
        Button();
        RatePage.instance?.Open();
    }

    public void ShareButtonClicked()
    {
        Button();
        SharePage.instance?.Open();
    }
    public void Acheivements() => Button();
    public void LeaderBoard() => Button();
    public void Help() => Button();

    /// <summary>Asks before leaving through the exit page; with no exit page in the run it quits at once (on the
    /// desktop a quit button must quit).</summary>
    public void Quit()
    {
        Button();
        if (ExitPopUp.instance is { } exit) exit.Open();
        else Platform.Of(Engine!).Quit();
    }

    /// <summary>The slider shows the settings' music volume (the settings page may have moved it).</summary>
    public void ShowMusicVolume() => VolumeSlider?.SetValueWithoutNotify(DesktopSettings.Current.MusicVolume);

    /// <summary>
    /// The slider is the settings' music volume: it goes on the mixer as 20·log10(v) dB (silence, −80 dB, at 0)
    /// and into the settings file when the options are closed.
    /// </summary>
    public void UIVolumeSlider(float SliderValue)
    {
        if (VolumeSlider == null) return;
        DesktopSettings.Current.MusicVolume = Math.Clamp(VolumeSlider.Value, 0f, 1f);
        if (Engine != null) DesktopSettings.Apply(Engine);
        else MusicMixer?.SetFloat(MusicVolParameter, Decibels(VolumeSlider.Value));
    }

    public static float Decibels(float v) =>
        v > 0f ? MathF.Max(20f * MathF.Log10(v), AudioMixer.MinDecibels) : AudioMixer.MinDecibels;

    public void openOptions()
    {
        closeAll();
        OptionsPanel?.SetActive(true);
    }

    public void openMenu()
    {
        closeAll();
        MenuPanel?.SetActive(true);
    }

    public void openLoading()
    {
        closeAll();
        LoadingPanel?.SetActive(true);
    }

    public void closeAll()
    {
        MenuPanel?.SetActive(false);
        OptionsPanel?.SetActive(false);
        QuitPanel?.SetActive(false);
        LoadingPanel?.SetActive(false);
    }

    static readonly (int layer, float target, float wait)[] FadeSteps =
    {
        (0, 0f, 3f), (1, 0f, 3f), (2, 0f, 1f), (0, 1f, 3f), (1, 1f, 3f), (2, 1f, 3f),
    };

    /// <summary>One cycle of the background fade (16 seconds); it starts the next cycle as it ends.</summary>
    public IEnumerator wallpapersFading()
    {
        var tweens = Engine!.Tweens();
        for (int i = 0; i < FadeSteps.Length; i++)
        {
            var (layer, target, wait) = FadeSteps[i];
            if (layer < mainmenu_Bgs.Count) tweens.Fade(mainmenu_Bgs[layer], target, 2f).SetDelay(3f);
            yield return new WaitSeconds(wait);
        }
        StartRoutine(wallpapersFading());
    }
}
