using Siegeline.Engine;

namespace Siegeline.Content;

/// <summary>One gate's line of the wave preview: its icons with their counts and the seconds to go.</summary>
public sealed class WavePreviewRow
{
    public SceneObject Root { get; init; } = null!;
    public Label Seconds { get; init; } = null!;
    public (Image Icon, Label Count)[] Slots { get; init; } = Array.Empty<(Image, Label)>();
    /// <summary>The enemy kind each slot shows, null where the slot is hidden.</summary>
    public string?[] Kinds { get; init; } = Array.Empty<string?>();
    /// <summary>Shown only while its gate has a wave to come (the labels beside the gates); null keeps the row.</summary>
    public SceneObject? HideWhenNone { get; init; }

    /// <summary>Shows <paramref name="gate"/>'s next wave; a gate with none to come says so. <paramref name="hidden"/> hides a row that can hide.</summary>
    public void Show(Gate_Preview? gate, bool hidden = false)
    {
        var n = 0;
        HideWhenNone?.SetActive(gate is { HasWave: true } && !hidden);
        if (gate is { HasWave: true })
        {
            for (; n < gate.kinds.Count && n < Slots.Length; n++)
            {
                var (icon, count) = Slots[n];
                icon.SceneObject.Parent!.SetActive(true);
                EnemyIcons.Style(icon, gate.kinds[n].Name);
                if (n < Kinds.Length) Kinds[n] = gate.kinds[n].Name;
                count.SetText("x", gate.counts[n]);
            }
            // As WaveHudView.SecondsText writes it, without a string each frame.
            Seconds.SetText("in ", WaveHudView.WholeSeconds(gate.secondsToStart), " s");
        }
        else Seconds.Text = "-";
        for (var i = n; i < Slots.Length; i++)
        {
            Slots[i].Icon.SceneObject.Parent!.SetActive(false);
            if (i < Kinds.Length) Kinds[i] = null;
        }
    }
}
