using Siegeline.Engine;

namespace Siegeline.Content;

/// <summary>
/// Marks a level button that cannot be pressed yet: a "Locked" line above the number and
/// dimmed captions, so a locked level reads as locked and not as a button that failed.
/// </summary>
public sealed class LockedLevelBadge : Behaviour
{
    public Button? Button { get; set; }
    public SceneObject? Badge { get; set; }
    public Label[] Captions { get; set; } = Array.Empty<Label>();

    private Color[] _colors = Array.Empty<Color>();
    private int _shown = -1;

    protected override void Awake()
    {
        _colors = new Color[Captions.Length];
        for (var i = 0; i < Captions.Length; i++) _colors[i] = Captions[i].Color;
    }

    protected override void OnEnable() => Refresh();

    protected override void Update() => Refresh();

    private void Refresh()
    {
        if (Button == null) return;
        var locked = Button.Interactable ? 0 : 1;
        if (locked == _shown) return;
        _shown = locked;
        Badge?.SetActive(locked == 1);
        for (var i = 0; i < Captions.Length; i++)
            Captions[i].Color = locked == 1 ? _colors[i].Scaled(0.55f) : _colors[i];
    }
}
