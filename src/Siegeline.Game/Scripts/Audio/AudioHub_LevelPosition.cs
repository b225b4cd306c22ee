using System.Numerics;
using Siegeline.Engine;

/// <summary>
/// Moves the audio hub between its menu and its level position, so positioned sound entries
/// are heard relative to the scene the player is in.
/// </summary>
public class AudioHub_LevelPosition : Behaviour
{
    public int currentSceneIndex;
    private int firstGameplayMap_SceneIndex = 3;
    public Vector3 mainMenuScene_Pos;
    public Vector3 gameplayScenes_Pos;

    protected override void Update()
    {
        currentSceneIndex = SceneManager.ActiveSceneIndex;
        OnLevelIndexLoad_CorrectTransformPosition();
    }

    private void OnLevelIndexLoad_CorrectTransformPosition()
    {
        // Splash, main menu and shop share the menu position; every level the gameplay one.
        Transform.Position = currentSceneIndex < firstGameplayMap_SceneIndex ? mainMenuScene_Pos : gameplayScenes_Pos;
    }
}
