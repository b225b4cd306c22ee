namespace Siegeline.Content.Editor;

/// <summary>The level editor's tools; each has a key and a button.</summary>
public enum EditorTool { Select, TurretPad, TrapPad, Route, Gate, Base, Prop, Delete }
