using Siegeline.Engine;

namespace Siegeline.Content;

/// <summary>A click or any key skips the splash: the main menu comes at once (it fades itself in).</summary>
public sealed class SplashSkip : Behaviour
{
    public bool Skipped { get; private set; }

    protected override void Update()
    {
        if (Skipped) return;
        var input = World.Input;
        if (!input.AnyKeyDown && !input.PointerPressed && !input.SecondaryPressed) return;
        Skipped = true;
        World.LoadScene(BuildSettings.MainMenuIndex);
    }
}
