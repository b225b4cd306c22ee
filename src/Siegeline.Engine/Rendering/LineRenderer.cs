using System.Numerics;

namespace Siegeline.Engine;

/// <summary>A two-point line in world space, drawn as a glowing beam. Hidden while disabled.</summary>
public sealed class LineRenderer : Behaviour, ITintable, ITintReporting
{
    private Vector3 _p0, _p1;

    public Color Color
    {
        get => _color;
        // Told to the object, so an animation that holds its last colour knows it still stands.
        set { _color = value; SceneObject?.TintChanged(); }
    }

    private Color _color = Color.White;
    public float Width { get; set; } = 0.1f;

    public Vector3 GetPosition(int index) => index == 0 ? _p0 : _p1;

    public void SetPosition(int index, Vector3 position)
    {
        if (index == 0) _p0 = position;
        else _p1 = position;
    }

    internal override void ReserveRoom(World world, int count) => world.Registry<LineRenderer>().Reserve(world, count);

    protected override void OnEnable() => World.Registry<LineRenderer>().Add(this);
    protected override void OnDisable() => World.Registry<LineRenderer>().Remove(this);
}
