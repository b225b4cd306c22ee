using System.Numerics;
using Siegeline.Engine;

namespace Siegeline.Content;

/// <summary>
/// The level's wave interface: "Wave N" beside the top bar, each gate's next wave in a short
/// list under it and on a label beside the gate itself, and the button (or key) that calls
/// the next wave early for gold.
/// </summary>
public static class WaveHud
{
    public static WaveHudView Build(World world, SceneObject hud, SceneObject touchButtons, Wave_Handler waves,
        IReadOnlyList<SceneObject> gates, IReadOnlyList<int> kindsPerGate, SceneObject? pauseMenu = null,
        IReadOnlyList<UiRect>? keepClearOf = null)
    {
        // The wave number and, beside it in the same bar, one line per gate: the top bar's
        // height holds two gates, and the space under the bar stays free for the prompts.
        // 260 wide, so the bar ends clear of the buttons at the top right in the narrowest window.
        const float rowH = 26, rowW = 260;
        var bar = UiKit.Panel(hud, "Wave_Bar", UiKit.TopLeft, new Vector2(512, 16), new Vector2(rowW + 160, 60), blocksPointer: false);
        var number = UiKit.Text(bar, "Wave_Number", "Wave 0", 28, UiKit.Left, new Vector2(8, 0), new Vector2(140, 50));
        var list = UiKit.Group(bar, "Wave_Preview", UiKit.Right, new Vector2(-6, 0), new Vector2(rowW, 60));
        // The call button is made below, after the labels; the list is read at layout time.
        var clear = new List<UiRect>(keepClearOf ?? []) { bar.GetComponent<UiRect>()! };
        var rows = new WavePreviewRow[gates.Count];
        var labels = new WavePreviewRow[gates.Count];
        var top = (60 - rowH * gates.Count) * 0.5f;
        for (var g = 0; g < gates.Count; g++)
        {
            var row = UiKit.Group(list, $"Gate_{g}", UiKit.TopLeft, new Vector2(0, top + rowH * g), new Vector2(rowW, rowH));
            UiKit.Text(row, "Name", $"Gate {g + 1}", 16, UiKit.Left, Vector2.Zero, new Vector2(56, rowH), TextAlign.Left, Palette.TextDim);
            rows[g] = Row(row, kindsPerGate[g], 58, 18, 16, Vector2.Zero, 64);

            // Beside the gate itself, in the world, under every screen panel; on the side of the
            // map's middle, since gates stand at the map's edge and the view ends there.
            var at = gates[g].Transform.Position;
            var inward = new Vector2(-at.X, -at.Z);
            inward = inward.LengthSquared() > 1e-4f ? Vector2.Normalize(inward) * 2.2f : Vector2.Zero;
            var canvas = UiKit.WorldCanvas(gates[g], "Wave_Label", new Vector2(260, 44), new Vector3(inward.X, 1.8f, inward.Y));
            var labelCanvas = canvas.GetComponent<Canvas>()!;
            // A gate at the edge of the view would otherwise have its label cut off there.
            labelCanvas.KeepInsideWindow = true;
            // Nor may it hide under the screen panels the player reads, all drawn over it.
            labelCanvas.KeepClearOf = clear;
            var panel = UiKit.Panel(canvas, "Panel", UiKit.TopLeft, Vector2.Zero, new Vector2(260, 44), Palette.Panel.WithAlpha(0.85f), blocksPointer: false);
            panel.GetComponent<UiRect>()!.Stretch();
            var label = Row(panel, kindsPerGate[g], 8, 20, 18, new Vector2(-8, 0), 76);
            labels[g] = new WavePreviewRow { Root = label.Root, Seconds = label.Seconds, Slots = label.Slots, Kinds = label.Kinds, HideWhenNone = canvas };
        }

        var key = Wave_Handler.CallKey.ToString();
        var call = UiKit.Button(touchButtons, "CallWave_Button", "", UiKit.TopRight, new Vector2(-20, 92), new Vector2(160, 60),
            () => waves.OnClick_CallNextWave(), Palette.Good);
        UiKit.Text(call.SceneObject, "Caption", "CALL WAVE", 17, UiKit.Top, new Vector2(0, 4), new Vector2(150, 24));
        var bonus = UiKit.Text(call.SceneObject, "Bonus", "+0", 22, UiKit.Bottom, new Vector2(-10, -4), new Vector2(100, 28), TextAlign.Center, Palette.Gold);
        clear.Add(call.GetComponent<UiRect>()!);
        UiKit.Text(call.SceneObject, "Key", key, 16, UiKit.BottomRight, new Vector2(-8, -4), new Vector2(22, 20), TextAlign.Right, Palette.TextDim);

        // Last in the display, so the name shows over the labels and the bar alike.
        var nameBox = UiKit.Panel(hud, "Enemy_Name", UiKit.TopLeft, Vector2.Zero, new Vector2(EnemyNameTooltip.Width, EnemyNameTooltip.Height), Palette.Panel.WithAlpha(0.95f), blocksPointer: false);
        var nameText = UiKit.Text(nameBox, "Text", "", 18, UiKit.Middle, Vector2.Zero, new Vector2(EnemyNameTooltip.Width - 8, EnemyNameTooltip.Height - 2));
        nameBox.SetActive(false);
        hud.AddComponent<EnemyNameTooltip>(t => { t.Box = nameBox; t.Text = nameText; t.Rows = rows.Concat(labels).ToArray(); });

        var view = hud.AddComponent<WaveHudView>(v =>
        {
            v.Waves = waves;
            v.WaveNumber = number;
            v.ListRows = rows;
            v.GateLabels = labels;
            v.Gates = gates.ToArray();
            v.CallButton = call;
            v.CallBonus = bonus;
            v.Bar = bar;
            v.PauseMenu = pauseMenu;
        });
        return view;
    }

    private static WavePreviewRow Row(SceneObject parent, int kinds, float x, float icon, float font, Vector2 secondsAt, float secondsWidth)
    {
        var slots = new (Image, Label)[Math.Max(kinds, 1)];
        for (var k = 0; k < slots.Length; k++)
            slots[k] = EnemyIcons.Slot(parent, $"Kind_{k}", new Vector2(x + k * icon * 2.4f, 0), icon, font);
        var seconds = UiKit.Text(parent, "Seconds", "", font, UiKit.Right, secondsAt, new Vector2(secondsWidth, icon + 8), TextAlign.Right, Palette.Gold);
        return new WavePreviewRow { Root = parent, Seconds = seconds, Slots = slots, Kinds = new string?[slots.Length] };
    }
}
