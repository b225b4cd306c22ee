namespace Siegeline.Engine;

/// <summary>The shapes an image fills its rectangle with; the triangle points up, the other triangle down.</summary>
public enum ImageShape { Rectangle, RoundedRectangle, Circle, Triangle, Diamond, TriangleDown }
