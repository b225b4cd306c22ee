using System.Numerics;
using Siegeline.Engine;

namespace Siegeline.Content;

/// <summary>
/// The keyboard and the mouse's other buttons in a level. Esc and a right-click first let go
/// of what the player holds (the chosen unit, then a unit's menu, then the controls list);
/// only with nothing held does Esc pause. Space pauses and resumes, F cycles the speed, S and
/// R sell and show the range of the unit whose menu is open, Tab folds and unfolds the build
/// panel, F1 opens and closes the controls list. A left press on open ground closes a unit's
/// menu. Every key goes through the button a player would press, so it does exactly what the
/// button does.
/// </summary>
public sealed class LevelControls : Behaviour
{
    public NodeUI? NodeMenu { get; set; }
    public Button? SellButton { get; set; }
    public Button? RangeButton { get; set; }
    public Button? UnitsButton { get; set; }
    public Button? SpeedButton { get; set; }
    public Button? PauseButton { get; set; }
    public ControlsOverlay? Overlay { get; set; }

    /// <summary>Window pixels a right-button press may travel and still be a click (more is a camera drag).</summary>
    public float ClickSlop { get; set; } = 6f;

    private Vector2 _secondaryFrom;
    private float _secondaryTravel;

    private static bool Ended => GamePlay_Manager.gameOver || GamePlay_Manager.gameWon;
    private static bool Paused => Time.TimeScale == 0f;
    public bool MenuOpen => NodeMenu?.ui != null && NodeMenu.ui.ActiveSelf;

    protected override void Update()
    {
        var input = World.Input;
        if (Overlay != null && Overlay.IsOpen)
        {
            // The list takes the keys that close it; the rest wait until it is gone.
            if (input.GetKeyDown(Key.Escape) || input.GetKeyDown(Key.F1) || input.SecondaryReleased) Overlay.Close();
            return;
        }
        if (input.GetKeyDown(Key.F1) && !Ended)
        {
            Overlay?.Open();
            return;
        }
        if (Ended) return;

        if (input.GetKeyDown(Key.Escape)) Escape();
        if (input.GetKeyDown(Key.Space)) PauseButton?.Click();
        HandleSecondary(input);
        if (Paused) return;

        if (input.PointerPressed && !World.Ui.IsPointerOverUi) PressOnGround(input.PointerPosition);
        if (input.GetKeyDown(Key.F)) SpeedButton?.Click();
        if (input.GetKeyDown(Key.Tab)) UnitsButton?.Click();
        if (MenuOpen && input.GetKeyDown(Key.S)) SellButton?.Click();
        else if (MenuOpen && input.GetKeyDown(Key.R)) RangeButton?.Click();
    }

    /// <summary>Esc: let go of the chosen unit, else close the open menu, else pause or resume.</summary>
    public void Escape()
    {
        var construct = ConstructManager.instance;
        if (!Paused && construct != null && construct.defUnitToBuild != null)
        {
            construct.CancelTurretChoice();
            return;
        }
        if (!Paused && MenuOpen)
        {
            construct?.DeselectNode();
            return;
        }
        PauseButton?.Click();
    }

    /// <summary>Right-click (a press and release without a drag): let go of the chosen unit and close the menu.</summary>
    public void LetGo()
    {
        var construct = ConstructManager.instance;
        if (construct == null) return;
        construct.CancelTurretChoice();
        if (MenuOpen) construct.DeselectNode();
    }

    private void HandleSecondary(InputState input)
    {
        if (input.SecondaryPressed)
        {
            _secondaryFrom = input.PointerPosition;
            _secondaryTravel = 0f;
        }
        if (input.SecondaryHeld || input.SecondaryReleased)
            _secondaryTravel = MathF.Max(_secondaryTravel, Vector2.Distance(_secondaryFrom, input.PointerPosition));
        if (input.SecondaryReleased && _secondaryTravel <= ClickSlop && !Paused) LetGo();
    }

    /// <summary>A left press on the ground, not on a built unit: the open menu has nothing to do with it and closes.</summary>
    private void PressOnGround(Vector2 pointer)
    {
        if (!MenuOpen) return;
        var camera = Camera.Main;
        if (camera == null) return;
        var (origin, direction) = camera.ScreenPointToRay(pointer, World.Input.ScreenSize);
        Node? node = null;
        if (World.Physics.Raycast(origin, direction, camera.Far, out var hit, c => c.SceneObject.GetComponent<Node>() != null))
            node = hit.Collider.SceneObject.GetComponent<Node>();
        // A press on a built unit is the node's own: it opens, moves or closes the menu.
        if (node != null && node.defendingUnit.Exists()) return;
        ConstructManager.instance?.DeselectNode();
    }
}
