using System.Numerics;
using ShopSystem;
using Siegeline.Engine;

namespace Siegeline.Content;

/// <summary>
/// While a unit is chosen, the pad under the pointer shows a see-through copy of that unit
/// with its range outlined on the ground: green where a press would build it, red where it
/// would not (the pad is taken, is of the other kind, or the gold does not cover the price).
/// The copy holds only the unit's meshes, so it never fires, triggers or earns.
/// </summary>
public sealed class BuildGhost : Behaviour
{
    public static readonly Color Buildable = Color.FromHex("#5ee08a");
    public static readonly Color Blocked = Color.FromHex("#ff4f3f");

    private readonly Dictionary<D_Unit_Blueprint, SceneObject> _ghosts = new();
    private readonly List<MeshRenderer> _meshes = new();
    private SceneObject? _shown;

    /// <summary>The pad the ghost stands on, or null when none is shown.</summary>
    public Node? Pad { get; private set; }
    /// <summary>Whether a press on <see cref="Pad"/> would build the chosen unit.</summary>
    public bool CanBuildHere { get; private set; }
    /// <summary>The ghost shown, for tests.</summary>
    public SceneObject? Shown => _shown;

    protected override void Update()
    {
        var chosen = ConstructManager.instance?.defUnitToBuild;
        var pad = chosen == null || GamePlay_Manager.gameOver || GamePlay_Manager.gameWon ? null : PadUnderPointer();
        if (pad == null || chosen == null)
        {
            Hide();
            return;
        }
        var ghost = GhostOf(chosen);
        if (_shown != ghost) Hide();
        _shown = ghost;
        Pad = pad;
        CanBuildHere = !pad.defendingUnit.Exists() && PadTakes(pad, chosen) && PlayerStats.Gold >= chosen.cost;
        ghost.Transform.Position = pad.GetBuildPosition();
        if (!ghost.ActiveSelf) ghost.SetActive(true);
        ScaleRanges(ghost, chosen);
        Tint(ghost, CanBuildHere ? Buildable : Blocked);
    }

    protected override void OnDisable() => Hide();

    private void Hide()
    {
        if (_shown != null && _shown.Exists()) _shown.SetActive(false);
        _shown = null;
        Pad = null;
        CanBuildHere = false;
    }

    /// <summary>Whether the pad's kind takes the unit.</summary>
    private static bool PadTakes(Node pad, D_Unit_Blueprint unit) => unit.FitsPad(pad);

    private Node? PadUnderPointer()
    {
        var input = World.Input;
        var pointer = input.PointerPosition;
        if (pointer.X < 0 || World.Ui.IsPointerOverUi) return null;
        var camera = Camera.Main;
        if (camera == null) return null;
        var (origin, direction) = camera.ScreenPointToRay(pointer, input.ScreenSize);
        if (!World.Physics.Raycast(origin, direction, camera.Far, out var hit, c => c.SceneObject.GetComponent<Node>() != null)) return null;
        return hit.Collider.SceneObject.GetComponent<Node>();
    }

    private SceneObject GhostOf(D_Unit_Blueprint unit)
    {
        if (_ghosts.TryGetValue(unit, out var ghost) && ghost.Exists()) return ghost;
        // The template's tree is built but never added to the world, so none of its parts ever
        // starts; only the look is copied.
        var source = unit.prefab.Build();
        ghost = new SceneObject("Ghost_" + unit.prefab.Name);
        CopyLook(source.Transform, ghost);
        ghost.SetActive(false);
        World.Add(ghost);
        _ghosts[unit] = ghost;
        return ghost;
    }

    private static void CopyLook(Transform from, SceneObject to)
    {
        var mesh = from.SceneObject.GetComponent<MeshRenderer>();
        if (mesh != null) to.AddComponent<MeshRenderer>(m => { m.Shape = mesh.Shape; m.Color = mesh.Color; m.Emission = mesh.Emission; });
        for (var i = 0; i < from.ChildCount; i++)
        {
            var child = from.GetChild(i);
            var copy = to.AddChild(child.SceneObject.Name);
            copy.Transform.LocalPosition = child.LocalPosition;
            copy.Transform.LocalRotation = child.LocalRotation;
            copy.Transform.LocalScale = child.LocalScale;
            CopyLook(child, copy);
            // Range discs are hidden on a unit until asked for; on the ghost they always show.
            if (!child.SceneObject.ActiveSelf && !UnitTemplates.IsRangeIndicator(child.SceneObject.Name)) copy.SetActive(false);
        }
    }

    /// <summary>The ranges at the player's current upgrade level, as the unit's applier would set them.</summary>
    private void ScaleRanges(SceneObject ghost, D_Unit_Blueprint unit)
    {
        var kind = UnitInfo.KindOf(unit);
        var info = kind == null ? null : UnitInfo.Current(World, kind.Item);
        if (info == null) return;
        SetScale(ghost, "Range", info.quad_Scale);
        SetScale(ghost, "Trigger_Range", info.triggerQuad_Scale);
        SetScale(ghost, "Blast_Range", info.explosionQuad_Scale);
        SetScale(ghost, "Bind_Range", info.explosionQuad_Scale);
    }

    private static void SetScale(SceneObject ghost, string name, Vector3 scale)
    {
        var o = ghost.Find(name);
        if (o != null && scale != Vector3.Zero) o.Transform.LocalScale = scale;
    }

    private void Tint(SceneObject ghost, Color colour)
    {
        _meshes.Clear();
        ghost.GetComponentsInChildren(_meshes, includeInactive: false);
        foreach (var m in _meshes)
        {
            // Outlines stay solid so the range reads on any ground; the range's disc is a faint
            // wash and the body a see-through copy.
            var inRange = UnitTemplates.IsRangeIndicator(m.SceneObject.Parent?.Name ?? "");
            var outline = m.Shape == MeshShape.Ring;
            m.Color = outline ? colour : colour.WithAlpha(inRange ? 0.14f : 0.45f);
            m.Emission = outline ? 1f : 0.6f;
        }
    }
}
