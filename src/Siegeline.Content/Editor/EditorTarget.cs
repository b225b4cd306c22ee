namespace Siegeline.Content.Editor;

/// <summary>What an editor problem points at, so the editor can show it on the map.</summary>
public enum EditorTargetKind { Level, Map, Route, Waypoint, Gate, Base, Pad, Spawner, Prop, Camera, Tutorial }

/// <summary>An object of the level: its kind and index (a waypoint also names its route).</summary>
public readonly record struct EditorTarget(EditorTargetKind Kind, int Index = -1, int Route = -1)
{
    public static readonly EditorTarget Level = new(EditorTargetKind.Level);
}
