using System.Numerics;
using Siegeline.Engine;

namespace Siegeline.Content;

/// <summary>
/// Names the enemy whose icon the pointer rests on, in the top bar's wave list or on a gate's
/// label: the icons alone do not say which enemy a purple diamond is.
/// </summary>
public sealed class EnemyNameTooltip : Behaviour
{
    public const float Width = 170, Height = 30;

    public SceneObject? Box { get; set; }
    public Label? Text { get; set; }
    public WavePreviewRow[] Rows { get; set; } = Array.Empty<WavePreviewRow>();

    /// <summary>The enemy kind named, or null.</summary>
    public string? Shown { get; private set; }

    protected override void Update()
    {
        if (Box == null || Text == null) return;
        var ui = World.Ui;
        var pointer = World.Input.PointerPosition;
        foreach (var row in Rows)
        {
            for (var i = 0; i < row.Slots.Length; i++)
            {
                var icon = row.Slots[i].Icon.GetComponent<UiRect>();
                var kind = row.Kinds[i];
                if (icon == null || kind == null || !ui.IsLaidOut(icon) || !icon.ScreenRect.Contains(pointer)) continue;
                Show(kind, icon.ScreenRect);
                return;
            }
        }
        Shown = null;
        if (Box.ActiveSelf) Box.SetActive(false);
    }

    private void Show(string kind, ScreenRect icon)
    {
        Shown = kind;
        Text!.Text = EnemyIcons.NameOf(kind);
        var ui = World.Ui;
        var s = ui.ScreenScale;
        var rect = Box!.GetComponent<UiRect>()!;
        // Under the icon, centred on it, inside the window.
        var x = (icon.Center.X - ui.ScreenArea.X) / s - Width * 0.5f;
        var y = (icon.Max.Y - ui.ScreenArea.Y) / s + 6f;
        rect.Position = new Vector2(Math.Clamp(x, 0f, MathF.Max(0f, ui.ScreenArea.Width / s - Width)), y);
        if (!Box.ActiveSelf) Box.SetActive(true);
    }
}
