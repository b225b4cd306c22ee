namespace Siegeline.Content;

/// <summary>A level's trophy, ranked so a better one compares higher; stored as its number.</summary>
public enum Trophy
{
    None = 0,
    Bronze = 1,
    Silver = 2,
    Gold = 3,
}
