using Siegeline.Engine;

namespace Siegeline.Content;

/// <summary>
/// The on-screen stick shows only when the player asks for it (the preference "sl.showStick",
/// 1 or 0, off by default: on the desktop the keys and the mouse move the camera, and the
/// stick would cover the gate at the bottom left of some maps). Hidden, it still carries the
/// keys' panning.
/// </summary>
public sealed class StickVisibility : Behaviour
{
    public const string Key = Player_Options.ShowStick;

    public Joystick? Stick { get; set; }
    public Image? Backing { get; set; }

    private bool _warned;

    protected override void Update()
    {
        var shown = Read();
        if (Stick != null) Stick.Shown = shown;
        if (Backing != null) Backing.Enabled = shown;
    }

    private bool Read()
    {
        var prefs = World.Preferences;
        if (!prefs.HasKey(Key)) return false;
        var v = prefs.GetInt(Key, 0);
        if (v is 0 or 1) return v == 1;
        if (!_warned)
        {
            _warned = true;
            World.Logger.Info($"Preference {Key} = {v} is not 0 or 1; reading it as {(v > 0 ? 1 : 0)}.");
        }
        return v > 0;
    }
}
