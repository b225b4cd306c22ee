/*
 * Keeps the display settings as working copies in private fields, while the volumes live in their
 * sliders and come back through Changed. Start loads the fields from the stored options and has to
 * run before the change methods, which step from whatever the fields hold. A change updates the
 * field, stores it, passes it to the display or interface where one is concerned, and ends in
 * Refresh, which redraws the labels.
 */
using System.Globalization;
using Siegeline.Engine;

namespace Siegeline.Content;

/// <summary>
/// The options beside the two mute toggles: the music and effects volumes, full screen, the
/// window's size, the frame-rate cap, the interface scale and the on-screen stick. Each reads
/// its stored value when the panel starts, and each change is stored and applied at once.
/// </summary>
public sealed class OptionsPanel : Behaviour
{
    public OptionSlider? MusicVolume { get; set; }
    public OptionSlider? SfxVolume { get; set; }
    public Label? FullscreenValue { get; set; }
    public Label? WindowSizeValue { get; set; }
    public Label? FpsCapValue { get; set; }
    public Label? UiScaleValue { get; set; }
    public Label? StickValue { get; set; }

    /// <summary>
    /// The first two are positions in the Player_Options lists, not sizes or rates; the third is a
    /// percentage.
    /// </summary>
    private int _windowSize, _fpsIndex, _uiScale;
    private bool _fullscreen, _stick;

    public bool IsFullscreen => _fullscreen;
    public int WindowSizeIndex => _windowSize;
    /// <summary>
    /// Follows _fpsIndex, so ChangeFpsCap has to move the index before it stores and applies this
    /// value.
    /// </summary>
    public int FpsCap => Player_Options.FpsCaps[_fpsIndex];
    public int UiScale => _uiScale;
    public bool ShowsStick => _stick;

    protected override void Start()
    {
        if (MusicVolume != null)
        {
            // Show leaves Changed uncalled, so loading writes nothing back. It does snap to the
            // slider's step: with steps of 10, a stored 45 shows as 50.
            MusicVolume.Show(Player_Options.GetMusicVolume());
            MusicVolume.Changed = v =>
            {
                Player_Options.SetPercent(Player_Options.MusicVolume, v);
                // Looked up at each change; with no manager in the scene the volume is still
                // stored.
                SceneObject.FindByName("Music_Manager")?.GetComponent<MusicManager>()?.SetMusicVolumeSettings();
            };
        }
        if (SfxVolume != null)
        {
            SfxVolume.Show(Player_Options.GetSfxVolume());
            SfxVolume.Changed = v =>
            {
                Player_Options.SetPercent(Player_Options.SfxVolume, v);
                SceneObject.FindByName("Audio_Manager")?.GetComponent<AudioManager>()?.SetSoundVolumeSettings();
            };
        }
        // The window may have gone full screen by F11 since the options were stored; show what it is.
        _fullscreen = World.Display.Fullscreen || Player_Options.GetFullscreen();
        _windowSize = Player_Options.GetWindowSize();
        // IndexOf gives -1 for a stored cap that is not in the list; Max turns that into 0, the
        // first cap, so FpsCap can index safely.
        _fpsIndex = Math.Max(0, Array.IndexOf(Player_Options.FpsCaps, Player_Options.GetFpsCap()));
        _uiScale = Player_Options.GetUiScale();
        _stick = Player_Options.GetShowStick();
        Refresh();
    }

    public void ToggleFullscreen()
    {
        _fullscreen = !_fullscreen;
        Player_Options.SetFlag(Player_Options.Fullscreen, _fullscreen);
        World.Display.Fullscreen = _fullscreen;
        Refresh();
    }

    public void ChangeWindowSize(int by)
    {
        _windowSize = Wrap(_windowSize + by, Player_Options.WindowSizes.Length);
        Preferences.SetInt(Player_Options.WindowSize, _windowSize);
        var (w, h) = Player_Options.WindowSizes[_windowSize];
        World.Display.SetWindowSize(w, h);
        Refresh();
    }

    public void ChangeFpsCap(int by)
    {
        _fpsIndex = Wrap(_fpsIndex + by, Player_Options.FpsCaps.Length);
        Preferences.SetInt(Player_Options.FpsCap, FpsCap);
        World.Display.FrameRateCap = FpsCap;
        Refresh();
    }

    /// <summary>Steps of 5 %, stopping at 75 % and 150 %.</summary>
    public void ChangeUiScale(int by)
    {
        _uiScale = Math.Clamp(_uiScale + by * 5, Player_Options.MinUiScale, Player_Options.MaxUiScale);
        Player_Options.SetPercent(Player_Options.UiScale, _uiScale, Player_Options.MinUiScale, Player_Options.MaxUiScale);
        // The interface takes a factor, not a percentage: 105 becomes 1.05.
        World.Ui.InterfaceScale = _uiScale / 100f;
        Refresh();
    }

    public void ToggleStick()
    {
        _stick = !_stick;
        Player_Options.SetFlag(Player_Options.ShowStick, _stick);
        Refresh();
    }

    /// <summary>
    /// In C# the remainder keeps the sign of i, hence the added n: for i = -1 and n = 4, -1 + 4 =
    /// 3, so stepping back from the first entry lands on the last. n must be above zero.
    /// </summary>
    private static int Wrap(int i, int n) => ((i % n) + n) % n;

    /// <summary>
    /// Reads the fields only and skips labels that were not wired. _windowSize must already be a
    /// valid index here.
    /// </summary>
    private void Refresh()
    {
        if (FullscreenValue != null) FullscreenValue.Text = _fullscreen ? "On" : "Off";
        if (WindowSizeValue != null) WindowSizeValue.Text = GameOptions.SizeText(Player_Options.WindowSizes[_windowSize]);
        if (FpsCapValue != null) FpsCapValue.Text = GameOptions.FpsText(FpsCap);
        if (UiScaleValue != null) UiScaleValue.Text = _uiScale.ToString(CultureInfo.InvariantCulture) + " %";
        if (StickValue != null) StickValue.Text = _stick ? "Shown" : "Hidden";
    }
}
