namespace Siegeline.Engine;

/// <summary>A component with a colour that colour and opacity curves drive.</summary>
public interface ITintable
{
    Color Color { get; set; }
}
