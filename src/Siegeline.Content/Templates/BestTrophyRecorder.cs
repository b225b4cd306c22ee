using Siegeline.Engine;

namespace Siegeline.Content;

/// <summary>
/// Keeps the trophy the won screen shows as the level's best, if it beats the stored one.
/// It reads the trophy the screen shows rather than working it out again, so the record can
/// never disagree with what the player saw.
/// </summary>
public sealed class BestTrophyRecorder : Behaviour
{
    /// <summary>The level number, from 1.</summary>
    public int Level { get; set; }
    /// <summary>The preferences key the best trophy is kept under; none is kept when null.</summary>
    public string? Key { get; set; }
    public SceneObject? GoldTrophy { get; set; }
    public SceneObject? SilverTrophy { get; set; }
    public SceneObject? BronzeTrophy { get; set; }

    private bool _recorded;

    protected override void Update()
    {
        if (_recorded || !GamePlay_Manager.gameWon) return;
        var shown = Shown();
        if (shown == Trophy.None) return;
        _recorded = true;
        if (Key != null) BestTrophies.Record(Key, shown);
    }

    private Trophy Shown()
    {
        if (GoldTrophy is { ActiveSelf: true }) return Trophy.Gold;
        if (SilverTrophy is { ActiveSelf: true }) return Trophy.Silver;
        if (BronzeTrophy is { ActiveSelf: true }) return Trophy.Bronze;
        return Trophy.None;
    }
}
