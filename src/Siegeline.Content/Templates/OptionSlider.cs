using System.Globalization;
using Siegeline.Engine;

namespace Siegeline.Content;

/// <summary>
/// A value between <see cref="Min"/> and <see cref="Max"/> in steps of <see cref="Step"/>: drag
/// or press along its track, or nudge it with the buttons at its ends. Every change is handed
/// to <see cref="Changed"/> at once.
/// </summary>
public sealed class OptionSlider : Behaviour
{
    public UiRect? Track { get; set; }
    public PointerEvents? Grip { get; set; }
    public Image? Fill { get; set; }
    public Label? ValueLabel { get; set; }
    public int Min { get; set; }
    public int Max { get; set; } = 100;
    public int Step { get; set; } = 5;
    public string Suffix { get; set; } = " %";
    public int Value { get; private set; }
    public Action<int>? Changed { get; set; }

    /// <summary>Shows <paramref name="value"/> without handing it on: for reading the stored value in.</summary>
    public void Show(int value)
    {
        Value = Snap(value);
        Refresh();
    }

    public void Set(int value)
    {
        value = Snap(value);
        if (value == Value) return;
        Value = value;
        Refresh();
        Changed?.Invoke(value);
    }

    public void Nudge(int steps) => Set(Value + steps * Step);

    private int Snap(int value)
    {
        var step = Math.Max(Step, 1);
        var snapped = Min + (int)MathF.Round((value - Min) / (float)step, MidpointRounding.AwayFromZero) * step;
        return Math.Clamp(snapped, Min, Max);
    }

    protected override void Update()
    {
        if (Grip == null || Track == null || !Grip.IsHeld) return;
        var r = Track.ScreenRect;
        if (r.Width <= 0f) return;
        var t = Math.Clamp((World.Input.PointerPosition.X - r.X) / r.Width, 0f, 1f);
        Set((int)MathF.Round(Min + t * (Max - Min)));
    }

    private void Refresh()
    {
        if (Fill != null) Fill.FillAmount = Max > Min ? (Value - Min) / (float)(Max - Min) : 0f;
        if (ValueLabel != null) ValueLabel.Text = Value.ToString(CultureInfo.InvariantCulture) + Suffix;
    }
}
