namespace Siegeline.Engine;

/// <summary>A lit primitive drawn with the object's transform. Alpha below 1 draws it translucent.</summary>
public sealed class MeshRenderer : Behaviour, ITintable, ITintReporting
{
    public MeshShape Shape { get; set; } = MeshShape.Cube;
    public Color Color
    {
        get => _color;
        // Told to the object, so an animation that holds its last colour knows it still stands.
        set { _color = value; SceneObject?.TintChanged(); }
    }

    private Color _color = Color.White;
    /// <summary>0..1: how much the colour glows regardless of light.</summary>
    public float Emission { get; set; }

    public float Opacity
    {
        get => Color.A;
        set => Color = Color.WithAlpha(value);
    }

    public bool IsTranslucent => Color.A < 0.999f;

    internal override void ReserveRoom(World world, int count) => world.Registry<MeshRenderer>().Reserve(world, count);

    protected override void OnEnable() => World.Registry<MeshRenderer>().Add(this);
    protected override void OnDisable() => World.Registry<MeshRenderer>().Remove(this);
}
