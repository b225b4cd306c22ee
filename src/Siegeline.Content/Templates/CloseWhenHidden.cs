using Siegeline.Engine;

namespace Siegeline.Content;

/// <summary>Closes a window opened inside this object when this object is hidden, so it is closed when the object shows again.</summary>
public sealed class CloseWhenHidden : Behaviour
{
    public SceneObject? Target { get; set; }

    protected override void OnDisable() => Target?.SetActive(false);
}
