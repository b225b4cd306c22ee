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
    /// <summary>The bar in the top bar, hidden with the labels beside the gates while a menu or an end screen is up.</summary>
    public SceneObject? Bar { get; set; }
    /// <summary>The pause menu: the waves are not what the player looks at while it is open.</summary>
    public SceneObject? PauseMenu { get; set; }

    /// <summary>Whole seconds, rounded up, so "0 s" only shows in the frame the wave starts.</summary>
    public static string SecondsText(float seconds)
        => "in " + WholeSeconds(seconds).ToString(CultureInfo.InvariantCulture) + " s";

    public static int WholeSeconds(float seconds) => (int)MathF.Ceiling(MathF.Max(seconds, 0f));

    protected override void Update() => Refresh();

    public void Refresh()
    {
        if (Waves == null) return;
        // Written into the labels' own characters: this runs in every frame of a battle.
        WaveNumber?.SetText("Wave ", Waves.GetWaveNumber());
        // Under the pause menu and the end screens the counting preview read through their
        // dimming and crowded their panels at short windows.
        var covered = GamePlay_Manager.gameOver || GamePlay_Manager.gameWon || PauseMenu is { ActiveInHierarchy: true };
        if (Bar != null && Bar.ActiveSelf == covered) Bar.SetActive(!covered);
        var gates = Waves.GetGates();
        for (var i = 0; i < Gates.Length; i++)
        {
            Gate_Preview? preview = null;
            for (var k = 0; k < gates.Count; k++)
                if (gates[k].gate == Gates[i]) preview = gates[k];
            if (i < ListRows.Length) ListRows[i].Show(preview);
            if (i < GateLabels.Length) GateLabels[i].Show(preview, hidden: covered);
        }
        // Disabled whenever a press would call nothing, as the key then does nothing: paused,
        // under a menu, over, or with no gate left to call.
        if (CallButton != null) CallButton.Interactable = !covered && Time.TimeScale != 0f && Waves.CanCallNextWave();
        CallBonus?.SetText("+", Waves.GetCallBonus());
    }
}
