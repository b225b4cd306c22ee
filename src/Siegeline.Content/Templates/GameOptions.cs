using Siegeline.Engine;

namespace Siegeline.Content;

/// <summary>Brings the stored display and interface options into a world, as the game starts.</summary>
public static class GameOptions
{
    /// <summary>The interface scale, the window's size, full screen and the frame-rate cap as the player left them.</summary>
    public static void ApplyStored(World world)
    {
        var outer = World.Current;
        World.Current = world;
        try
        {
            world.Ui.InterfaceScale = Player_Options.GetUiScale() / 100f;
            var (w, h) = Player_Options.WindowSizes[Player_Options.GetWindowSize()];
            world.Display.SetWindowSize(w, h);
            world.Display.Fullscreen = Player_Options.GetFullscreen();
            world.Display.FrameRateCap = Player_Options.GetFpsCap();
        }
        finally
        {
            World.Current = outer;
        }
    }

    public static string SizeText((int Width, int Height) size) => $"{size.Width} x {size.Height}";

    public static string FpsText(int cap) => cap == 0 ? "Off" : cap.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
