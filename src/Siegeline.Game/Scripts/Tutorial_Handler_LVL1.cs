using Siegeline.Engine;

/// <summary>The first level's closing message, shown once the level is won.</summary>
public class Tutorial_Handler_LVL1 : Behaviour
{
    public SceneObject _TutorialText;

    protected override void Start()
    {
        _TutorialText?.SetActive(false);
    }

    protected override void Update()
    {
        if (GamePlay_Manager.gameWon) _TutorialText?.SetActive(true);
    }
}
