namespace Siegeline.Engine;

/// <summary>A component with a colour that colour and opacity curves drive.</summary>
public interface ITintable
{
    Color Color { get; set; }
}

/// <summary>
/// A tintable engine component whose every colour set tells its object
/// (<see cref="SceneObject.TintChanged"/>), so a finished animation may hold the colours it
/// last wrote there. Any other tintable component makes its object's colours untracked.
/// </summary>
internal interface ITintReporting : ITintable
{
}
