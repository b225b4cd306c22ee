using Siegeline.Engine;

namespace Siegeline.Content;

/// <summary>The audio options inside the main menu's options window.</summary>
public static class OptionsWindow
{
    /// <summary>Builds the window's content into <paramref name="window"/>.</summary>
    public static void BuildContent(SceneObject window)
    {
    }
}
