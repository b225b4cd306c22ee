using System;
using Siegeline.Engine;

/// <summary>
/// The options panel's two mute toggles. Each press stores its setting and has the manager
/// re-read it; the stored keys are the truth, so the settings last across runs.
/// </summary>
public class Audio_Options_Handler : Behaviour
{
    public SceneObject sfx_Mute_Sign;
    public SceneObject music_Mute_Sign;
    public AudioManager audioManager;
    public MusicManager musicManager;
    public bool sfx_Muted;
    public bool music_Muted;

    public static event Action OnUIClick_Menu_SFX;

    protected override void Start()
    {
        // The hub outlives the menu, so the references are found again by name every time the menu opens.
        audioManager = SceneObject.FindByName("Audio_Manager")?.GetComponent<AudioManager>();
        musicManager = SceneObject.FindByName("Music_Manager")?.GetComponent<MusicManager>();
        CheckSoundSettings();
        CheckMusicSettings();
    }

    public void SoundMuteCheck()
    {
        sfx_Muted = !sfx_Muted;
        UpdateSoundButtonIcons();
        SaveSoundSettings();
        // The click is raised before the mute takes effect, so muting is still heard once.
        OnUIClick_Menu_SFX?.Invoke();
        if (audioManager.Exists()) audioManager.SetSoundMuteSettings();
    }

    public void MusicMuteCheck()
    {
        music_Muted = !music_Muted;
        UpdateMusicButtonIcons();
        SaveMusicSettings();
        OnUIClick_Menu_SFX?.Invoke();
        if (musicManager.Exists()) musicManager.SetMusicMuteSettings();
    }

    private void CheckSoundSettings()
    {
        if (!Preferences.HasKey("S_Muted")) Preferences.SetInt("S_Muted", 0);
        LoadSoundSettings();
        UpdateSoundButtonIcons();
    }

    private void CheckMusicSettings()
    {
        if (!Preferences.HasKey("M_Muted")) Preferences.SetInt("M_Muted", 0);
        LoadMusicSettings();
        UpdateMusicButtonIcons();
    }

    // Only 1 counts as muted: any other stored value shows as sound on.
    private void LoadSoundSettings() => sfx_Muted = Preferences.GetInt("S_Muted", 0) == 1;

    private void LoadMusicSettings() => music_Muted = Preferences.GetInt("M_Muted", 0) == 1;

    private void SaveSoundSettings() => Preferences.SetInt("S_Muted", sfx_Muted ? 1 : 0);

    private void SaveMusicSettings() => Preferences.SetInt("M_Muted", music_Muted ? 1 : 0);

    private void UpdateSoundButtonIcons()
    {
        if (sfx_Mute_Sign != null) sfx_Mute_Sign.SetActive(sfx_Muted);
    }

    private void UpdateMusicButtonIcons()
    {
        if (music_Mute_Sign != null) music_Mute_Sign.SetActive(music_Muted);
    }
}
