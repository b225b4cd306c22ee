namespace Siegeline.Engine;

/// <summary>A light at the object's position, drawn as a glow. Off while disabled.</summary>
public sealed class PointLight : Behaviour, ITintable, ITintReporting
{
    public Color Color
    {
        get => _color;
        // Told to the object, so an animation that holds its last colour knows it still stands.
        set { _color = value; SceneObject?.TintChanged(); }
    }

    private Color _color = Color.White;
    public float Intensity { get; set; } = 1f;
    public float Range { get; set; } = 3f;

    internal override void ReserveRoom(World world, int count) => world.Registry<PointLight>().Reserve(world, count);

    protected override void OnEnable() => World.Registry<PointLight>().Add(this);
    protected override void OnDisable() => World.Registry<PointLight>().Remove(this);
}
