namespace Siegeline.Engine;

public enum ImageShape { Rectangle, RoundedRectangle, Circle, Triangle, Diamond }
