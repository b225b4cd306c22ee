namespace Siegeline.Engine;

/// <summary>Scene loading through the ambient world.</summary>
public static class SceneManager
{
    /// <summary>Requests the scene; it replaces the current one at the end of the frame.</summary>
    public static void LoadScene(int buildIndex) => World.Require().LoadScene(buildIndex);

    public static int ActiveSceneIndex => World.Require().ActiveSceneIndex;

    public static int SceneCount => World.Require().Scenes.Count;
}
