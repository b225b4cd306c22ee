using System.Globalization;
using Siegeline.Engine;

namespace Siegeline.Content;

/// <summary>
/// Keeps the wave interface true every frame: the wave number in the top bar, the list of
/// each gate's next wave under it, the labels beside the gates and the call button's bonus.
/// </summary>
public sealed class WaveHudView : Behaviour
{
    public Wave_Handler? Waves { get; set; }
    public Label? WaveNumber { get; set; }
    public WavePreviewRow[] ListRows { get; set; } = Array.Empty<WavePreviewRow>();
    public WavePreviewRow[] GateLabels { get; set; } = Array.Empty<WavePreviewRow>();
    /// <summary>The gate each row and label shows, by the same index.</summary>
    public SceneObject[] Gates { get; set; } = Array.Empty<SceneObject>();
    public Button? CallButton { get; set; }
    public Label? CallBonus { get; set; }

    /// <summary>Whole seconds, rounded up, so "0 s" only shows in the frame the wave starts.</summary>
    public static string SecondsText(float seconds)
        => "in " + ((int)MathF.Ceiling(MathF.Max(seconds, 0f))).ToString(CultureInfo.InvariantCulture) + " s";

    protected override void Update() => Refresh();

    public void Refresh()
    {
        if (Waves == null) return;
        if (WaveNumber != null) WaveNumber.Text = "Wave " + Waves.GetWaveNumber().ToString(CultureInfo.InvariantCulture);
        var gates = Waves.GetGates();
        for (var i = 0; i < Gates.Length; i++)
        {
            Gate_Preview? preview = null;
            foreach (var g in gates)
                if (g.gate == Gates[i]) preview = g;
            if (i < ListRows.Length) ListRows[i].Show(preview);
            if (i < GateLabels.Length) GateLabels[i].Show(preview);
        }
        if (CallButton != null) CallButton.Interactable = Waves.CanCallNextWave();
        if (CallBonus != null) CallBonus.Text = "+" + Waves.GetCallBonus().ToString(CultureInfo.InvariantCulture);
    }
}
