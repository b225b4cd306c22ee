using System.Numerics;
using Siegeline.Engine;

/// <summary>
/// The level camera's rig: pans over the map with the on-screen joystick inside a rectangle
/// of the ground and zooms the camera inside the rig while a zoom button is held.
/// </summary>
public class Camera_Controls : Behaviour
{
    // Objects
    public Transform cameraTransform;
    public Joystick joyStick;

    // Movement
    public float movementSpeed;
    public float movementTime;

    // Zoom Elements
    public Vector3 zoomAmount;
    public Vector3 newZoom;
    public float minZoom = 2f;
    public float maxZoom = 8f;
    public bool isPointerDown_ZoomIn;
    public bool isPointerDown_ZoomOut;

    // Clamping Elements
    public Vector3 cameraMovement_Pos;
    public float x_Axis_Min;
    public float x_Axis_Max;
    public float z_Axis_Min;
    public float z_Axis_Max;

    private const float StickThreshold = 0.2f;

    protected override void Awake()
    {
        Application.TargetFrameRate = 60;
    }

    protected override void Start()
    {
        if (cameraTransform != null) newZoom = cameraTransform.LocalPosition;
    }

    protected override void Update()
    {
        // The zoom target moves per frame, not per second: the frame rate is pinned to 60 above.
        if (isPointerDown_ZoomIn) newZoom += zoomAmount;
        else if (isPointerDown_ZoomOut) newZoom -= zoomAmount;

        HandleMovementBounds();
        HandleZoomUpdates();
        HandleMovementInput();
    }

    public void ZoomInInput_PointerDown() => isPointerDown_ZoomIn = true;
    public void ZoomInInput_PointerUp() => isPointerDown_ZoomIn = false;
    public void ZoomOutInput_PointerDown() => isPointerDown_ZoomOut = true;
    public void ZoomOutInput_PointerUp() => isPointerDown_ZoomOut = false;

    private static float Clamp(float value, float min, float max)
    {
        if (value < min) return min;
        if (value > max) return max;
        return value;
    }

    private void HandleMovementBounds()
    {
        cameraMovement_Pos.X = Clamp(cameraMovement_Pos.X, x_Axis_Min, x_Axis_Max);
        cameraMovement_Pos.Z = Clamp(cameraMovement_Pos.Z, z_Axis_Min, z_Axis_Max);
    }

    private void HandleZoomUpdates()
    {
        newZoom.Y = Clamp(newZoom.Y, minZoom, maxZoom);
        newZoom.Z = Clamp(newZoom.Z, minZoom, maxZoom);
        if (cameraTransform == null) return;
        var t = Clamp(Time.DeltaTime * movementTime, 0f, 1f);
        var p = cameraTransform.LocalPosition;
        cameraTransform.LocalPosition = p + (newZoom - p) * t;
    }

    private void HandleMovementInput()
    {
        // The target moved here reaches the rig next frame, after the bounds have clamped it,
        // so the rig never stands outside the rectangle.
        Transform.Position = cameraMovement_Pos;
        if (joyStick == null) return;
        var step = movementSpeed * Time.DeltaTime;

        var h = joyStick.Horizontal;
        if (h >= StickThreshold) cameraMovement_Pos += Transform.Right * step;
        else if (h <= -StickThreshold) cameraMovement_Pos += Transform.Right * -step;

        var v = joyStick.Vertical;
        if (v >= StickThreshold) cameraMovement_Pos += Transform.Forward * step;
        else if (v <= -StickThreshold) cameraMovement_Pos += Transform.Forward * -step;
    }
}
