/*
 * Checks how Camera_Controls pans a rig from the joystick and zooms the camera below it. Both work
 * in two stages: input moves a target (cameraMovement_Pos or newZoom), and the rig or camera then
 * follows it. The rig takes the target of the frame before, while the camera already glides
 * towards the zoom target of the same frame. CreateRig must run first in each test, as it fills
 * the fields that the others read.
 */
using System.Numerics;
using Siegeline.Engine;

public class CameraControlsTests : GameTest
{
    /// <summary>
    /// Gives 0.1 units per frame of 1/60 s, or 3 units in half a second.
    /// </summary>
    private const float Speed = 6f;
    private Camera_Controls _controls;
    private Joystick _stick;
    private Transform _camera;

    private void CreateRig(Vector3? start = null, Vector3? zoomAmount = null)
    {
        var ui = World.CreateObject("UI");
        _stick = ui.AddComponent<Joystick>();
        // Built outside the world and added last, so the child camera and the component's settings
        // are in place before the rig's first frame.
        var rig = new SceneObject("Rig");
        var cam = rig.AddChild("Camera");
        cam.Transform.LocalPosition = new Vector3(0, 8, 2);
        _camera = cam.Transform;
        _controls = rig.AddComponent<Camera_Controls>(c =>
        {
            c.cameraTransform = cam.Transform;
            c.joyStick = _stick;
            c.movementSpeed = Speed;
            // Sets the camera's glide: 5 times 1/60 s is a blend of 1/12 per frame.
            c.movementTime = 5f;
            // One zoom step per frame: from (0, 8, 2), one step in leads to (0, 7, 3).
            c.zoomAmount = zoomAmount ?? new Vector3(0, -1, 1);
            c.cameraMovement_Pos = start ?? Vector3.Zero;
            c.x_Axis_Min = -10;
            c.x_Axis_Max = 10;
            c.z_Axis_Min = -10;
            c.z_Axis_Max = 10;
        });
        World.Add(rig);
    }

    [Theory]
    [InlineData(0.19f, 0f, 0f, 0f)]
    [InlineData(-0.19f, 0.19f, 0f, 0f)]
    [InlineData(0.2f, 0f, 1f, 0f)]
    [InlineData(1f, 0f, 1f, 0f)]
    [InlineData(-0.2f, 0f, -1f, 0f)]
    [InlineData(0f, 0.2f, 0f, 1f)]
    [InlineData(0f, -1f, 0f, -1f)]
    [InlineData(0.5f, 0.5f, 1f, 1f)]
    public void Each_stick_axis_pans_at_full_speed_from_a_deflection_of_0_2_and_not_at_all_below(float h, float v, float dx, float dz)
    {
        CreateRig();
        _stick.SetValues(h, v);
        Step(31); // the first frame places the rig, the next thirty move it half a second
        var p = _controls.Transform.Position;
        // The stick's size does not scale the speed: 0.2 and 1 both give 3 units. With both axes
        // at 0.5 each gets its full 3, so diagonals are not normalised.
        Assert.Equal(dx * Speed * 0.5f, p.X, 3);
        Assert.Equal(dz * Speed * 0.5f, p.Z, 3);
        Assert.Equal(0f, p.Y);
    }

    [Fact]
    public void Panning_follows_the_rig_s_own_orientation()
    {
        CreateRig();
        _controls.Transform.Rotation = MathX.FromEulerDegrees(0, 90, 0); // forward is now +x
        _stick.SetValues(0, 1);
        Step(31);
        Assert.Equal(Speed * 0.5f, _controls.Transform.Position.X, 3);
        Assert.Equal(0f, _controls.Transform.Position.Z, 3);
    }

    [Fact]
    public void At_the_edge_the_target_overshoots_by_one_step_but_is_clamped_before_the_rig_moves()
    {
        CreateRig(new Vector3(10, 0, 0));
        _stick.SetValues(1, 0);
        for (var i = 0; i < 20; i++)
        {
            Step();
            Assert.Equal(10f, _controls.Transform.Position.X);
            // Each frame clamps the target to 10, moves the rig there and only then adds the new
            // step, so the target reads 10.1 without growing further.
            Assert.Equal(10f + Speed / 60f, _controls.cameraMovement_Pos.X, 4);
        }
    }

    [Fact]
    public void The_rig_follows_the_stick_one_frame_late()
    {
        CreateRig();
        _stick.SetValues(1, 0);
        Step();
        Assert.Equal(0f, _controls.Transform.Position.X);
        Step();
        Assert.Equal(Speed / 60f, _controls.Transform.Position.X, 4);
        _stick.SetValues(0, 0);
        Step();
        // The stick is already released, but the rig still takes the step its target made in the
        // frame before. The next frame adds nothing.
        Assert.Equal(2 * Speed / 60f, _controls.Transform.Position.X, 4);
        Step();
        Assert.Equal(2 * Speed / 60f, _controls.Transform.Position.X, 4);
    }

    [Fact]
    public void Holding_zoom_in_drives_the_target_to_height_2_and_distance_8_within_six_frames_and_the_camera_glides_there()
    {
        CreateRig();
        Step();
        _controls.ZoomInInput_PointerDown();
        // Six steps of 1 take the height from 8 to 2 and the distance from 2 to 8.
        Step(6);
        Assert.Equal(new Vector3(0, 2, 8), _controls.newZoom);
        Step(10);
        Assert.Equal(new Vector3(0, 2, 8), _controls.newZoom); // held on at the limits
        var mid = _camera.LocalPosition;
        Assert.InRange(mid.Y, 2.01f, 7.99f);
        // The glide only approaches its target, so it needs many frames to agree to two decimals.
        Step(240);
        Assert.Equal(2f, _camera.LocalPosition.Y, 2);
        Assert.Equal(8f, _camera.LocalPosition.Z, 2);

        // Released first, because zooming in wins while both buttons are held.
        _controls.ZoomInInput_PointerUp();
        _controls.ZoomOutInput_PointerDown();
        Step(6);
        Assert.Equal(new Vector3(0, 8, 2), _controls.newZoom);
    }

    [Fact]
    public void The_camera_covers_five_sixtieths_of_the_remaining_distance_per_frame()
    {
        CreateRig();
        Step();
        _controls.ZoomInInput_PointerDown();
        Step();
        // Target (0, 7, 3) after one frame: the camera moved 1/12 of the way from (0, 8, 2).
        Assert.Equal(8f - 1f / 12f, _camera.LocalPosition.Y, 4);
    }

    [Fact]
    public void Both_zoom_buttons_held_zoom_in()
    {
        CreateRig();
        Step();
        _controls.ZoomOutInput_PointerDown();
        _controls.ZoomInInput_PointerDown();
        Step(3);
        // Three steps in from (0, 8, 2). Zooming out was pressed first and would have left the
        // target at its limit.
        Assert.Equal(new Vector3(0, 5, 5), _controls.newZoom);
    }

    [Fact]
    public void While_paused_the_rig_and_camera_stand_still_but_a_held_zoom_moves_the_target()
    {
        CreateRig();
        _stick.SetValues(1, 0);
        Step(10);
        World.TimeScale = 0f;
        Step(); // the rig still takes the step its target made in the last running frame
        var rig = _controls.Transform.Position;
        var cam = _camera.LocalPosition;
        _controls.ZoomInInput_PointerDown();
        Step(3);
        // The zoom target moves by frame and not by game time, so three paused frames still make
        // three steps.
        Assert.Equal(new Vector3(0, 5, 5), _controls.newZoom);
        Step(30);
        Assert.Equal(rig, _controls.Transform.Position);
        Assert.Equal(cam, _camera.LocalPosition);

        World.TimeScale = 1f;
        Step(300);
        Assert.Equal(2f, _camera.LocalPosition.Y, 2);
    }

    [Fact]
    public void The_first_camera_controls_set_the_frame_rate_to_60()
    {
        Assert.Equal(-1, World.TargetFrameRate);
        CreateRig();
        // Holds without a single Step, so creating the component is enough.
        Assert.Equal(60, World.TargetFrameRate);
    }

    [Fact]
    public void The_arrow_keys_pan_through_the_joystick()
    {
        CreateRig();
        World.Input.PressKey(Key.Left);
        Step(31);
        // Compared to one decimal only, looser than the tests that set the stick directly.
        Assert.Equal(-Speed * 0.5f, _controls.Transform.Position.X, 1);
    }
}
