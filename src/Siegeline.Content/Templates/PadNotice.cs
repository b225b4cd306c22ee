using Siegeline.Engine;

namespace Siegeline.Content;

/// <summary>
/// The short notice after a press on a pad of the wrong kind: it says where the chosen unit
/// goes, for two seconds of real time, so it also fades while the game runs fast or stands.
/// </summary>
public sealed class PadNotice : Behaviour
{
    public const string TrapText = "Traps go on the amber pads in the road";
    public const string TurretText = "Turrets go on the grey pads beside the road";
    public const float ShowTime = 2f;

    public SceneObject? Panel { get; set; }
    public Label? Text { get; set; }
    private float _left;

    protected override void OnEnable() => Node.OnWrongPadKind += Show;

    protected override void OnDisable() => Node.OnWrongPadKind -= Show;

    private void Show()
    {
        var chosen = ConstructManager.instance != null ? ConstructManager.instance.defUnitToBuild : null;
        if (Text != null) Text.Text = chosen != null && chosen.padKind == PadKind.Trap ? TrapText : TurretText;
        _left = ShowTime;
        Panel?.SetActive(true);
    }

    protected override void Update()
    {
        if (_left <= 0f) return;
        _left -= Time.UnscaledDeltaTime;
        if (_left <= 0f || GamePlay_Manager.gameOver || GamePlay_Manager.gameWon)
        {
            _left = 0f;
            Panel?.SetActive(false);
        }
    }
}
