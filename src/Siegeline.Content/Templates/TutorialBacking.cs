using Siegeline.Engine;

namespace Siegeline.Content;

/// <summary>Shows the prompts' panel while a prompt is up and hides it between prompts.</summary>
public sealed class TutorialBacking : Behaviour
{
    public SceneObject? Panel { get; set; }
    public Label? Text { get; set; }

    protected override void Update()
    {
        if (Panel == null || Text == null) return;
        var show = !string.IsNullOrEmpty(Text.Text);
        if (Panel.ActiveSelf != show) Panel.SetActive(show);
    }
}
