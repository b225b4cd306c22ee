using System.Numerics;
using Siegeline.Engine;

namespace Siegeline.Content;

/// <summary>
/// Dragging with the right or the middle button moves the camera: the ground point taken
/// at the press stays under the pointer. It moves the camera controls' own target, so the
/// rig keeps to its rectangle exactly as it does for the stick.
/// </summary>
public sealed class PointerPan : Behaviour
{
    public Camera_Controls? Controls { get; set; }
    public Camera? Camera { get; set; }

    private bool _dragging;
    private Vector3 _anchor;

    public bool IsDragging => _dragging;

    protected override void Update()
    {
        var input = World.Input;
        var held = input.SecondaryHeld || input.MiddleHeld;
        if (Controls == null || Camera == null || !held || GamePlay_Manager.gameOver || GamePlay_Manager.gameWon)
        {
            _dragging = false;
            return;
        }
        if (!_dragging)
        {
            // A drag starts on the map, never on a button or panel.
            if (!(input.SecondaryPressed || input.MiddlePressed) || World.Ui.IsPointerOverUi) return;
            if (!GroundUnder(input.PointerPosition, out _anchor)) return;
            _dragging = true;
            return;
        }
        if (!GroundUnder(input.PointerPosition, out var now)) return;
        var move = _anchor - now;
        Controls.cameraMovement_Pos += new Vector3(move.X, 0f, move.Z);
    }

    /// <summary>The ground point under a window point, seen from where the rig is heading (so the order of the frame's steps does not matter).</summary>
    private bool GroundUnder(Vector2 pointer, out Vector3 point)
    {
        point = default;
        var (origin, direction) = Camera!.ScreenPointToRay(pointer, World.Input.ScreenSize);
        if (direction.Y > -1e-4f) return false;
        origin += Controls!.cameraMovement_Pos - Controls.Transform.Position;
        var t = -origin.Y / direction.Y;
        point = origin + direction * t;
        return true;
    }
}
