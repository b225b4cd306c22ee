using System.Collections;
using Siegeline.Engine;

/// <summary>
/// Owns the two themes: fades the menu theme in at start-up and swaps one theme for the other.
/// All fades share one timer; a swap therefore runs both of its fades on it and takes about
/// half of <see cref="timeToFade"/>, which is the pace the menus were tuned to.
/// </summary>
public class MusicManager : Behaviour
{
    public const float lerpMaxValue = 1.0f;
    public const float lerpMinValue = 0.0f;
    public const float setMusicVolumeToZero = 0.0f;

    public Sound[] musicList;

    // Music Swap Attributes
    public float timeElapsed = 0f;
    public float timeToFade = 1.0f;

    protected override void Awake()
    {
        if (musicList == null) return;
        foreach (var s in musicList)
        {
            if (s == null) continue;
            // Music is never positioned: the source keeps its 2D defaults.
            s.CreateSource(SceneObject);
        }
    }

    protected override void Start()
    {
        SetMusicMuteSettings();
        SetMusicVolumeSettings();
        SetMusicVolumeToZero();
        PlayMainMenuThemeOnStartUp();
        foreach (var s in Tracks())
            s.source.Loop = true;
    }

    public void Play(string name)
    {
        var s = Find(name, "!");
        s?.source.Play();
    }

    public void Stop(string name)
    {
        var s = Find(name, "!");
        s?.source.Stop();
    }

    public void Pause(string name)
    {
        var s = Find(name, "!");
        s?.source.Pause();
    }

    public void StopAllMusic()
    {
        foreach (var s in Tracks())
            s.source.Stop();
    }

    public void SetMusicMuteSettings()
    {
        var stored = Preferences.GetInt("M_Muted", 0);
        if (stored == 1) MusicMute();
        else if (stored == 0) MusicUnmute();
    }

    /// <summary>Applies the stored music volume on top of the fades, which keep the source's own volume.</summary>
    public void SetMusicVolumeSettings()
    {
        var scale = Player_Options.GetMusicVolume() / 100f;
        foreach (var s in Tracks())
            s.source.VolumeScale = scale;
    }

    /// <summary>Returns at once; the fade-out starts first so the fade-in's start resets the shared timer.</summary>
    public void SwapTracks(string oldTrack, string newTrack)
    {
        StartRoutine(FadeOutTrack(oldTrack));
        StartRoutine(FadeInTrack(newTrack));
    }

    private void MusicMute()
    {
        foreach (var s in Tracks())
            s.source.Mute = true;
    }

    private void MusicUnmute()
    {
        foreach (var s in Tracks())
            s.source.Mute = false;
    }

    private void SetMusicVolumeToZero()
    {
        foreach (var s in Tracks())
            s.source.Volume = setMusicVolumeToZero;
    }

    private void PlayMainMenuThemeOnStartUp() => StartRoutine(FadeInTrack("Main_Menu_Theme"));

    private IEnumerator FadeInTrack(string name)
    {
        var s = Find(name, "");
        if (s == null)
        {
            timeElapsed = 0f;
            yield break;
        }
        timeElapsed = 0f;
        s.source.Play();
        while (timeElapsed < timeToFade)
        {
            // Never set to full at the end: the track keeps the last fraction the timer reached.
            s.source.Volume = MathX.Lerp(lerpMinValue, lerpMaxValue, MathX.Clamp01(timeElapsed / timeToFade));
            timeElapsed += Time.DeltaTime;
            yield return null;
        }
    }

    private IEnumerator FadeOutTrack(string name)
    {
        var s = Find(name, "");
        if (s == null)
        {
            timeElapsed = 0f;
            yield break;
        }
        timeElapsed = 0f;
        while (timeElapsed < timeToFade)
        {
            s.source.Volume = MathX.Lerp(lerpMaxValue, lerpMinValue, MathX.Clamp01(timeElapsed / timeToFade));
            timeElapsed += Time.DeltaTime;
            yield return null;
        }
        s.source.Stop();
    }

    private IEnumerable<Sound> Tracks()
    {
        if (musicList == null) yield break;
        foreach (var s in musicList)
            if (s?.source != null) yield return s;
    }

    // The fades' miss line carries no exclamation mark, so a log reader can tell a failed fade
    // from a failed direct call.
    private Sound Find(string name, string mark)
    {
        if (name != null && musicList != null)
        {
            foreach (var s in musicList)
                if (s != null && s.source != null && string.Equals(s.name, name, StringComparison.Ordinal)) return s;
        }
        Log.Info("Sound: " + name + " has not been found" + mark);
        return null;
    }
}
