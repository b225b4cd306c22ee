using Siegeline.Engine;

namespace Siegeline.Content;

public static class MainMenuScene
{
    public static void Build(World world)
    {
        var cam = world.CreateObject("Main Camera");
        cam.AddComponent<Camera>();
    }
}
