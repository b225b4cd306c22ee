/*
 * Rewrites its rows and the gold total each time the screen is enabled, so a trophy recorded since
 * the last opening shows up; Rows and TotalGold must be set before that.
 */
using System.Globalization;
using Siegeline.Engine;

namespace Siegeline.Content;

/// <summary>Fills the campaign-complete screen from the stored best trophies and the total gold when it opens.</summary>
public sealed class CampaignCompleteView : Behaviour
{
    public sealed record Row(int Level, Image Medal, Label Caption);

    public Row[] Rows { get; set; } = Array.Empty<Row>();
    public Label? TotalGold { get; set; }

    protected override void OnEnable()
    {
        foreach (var row in Rows)
        {
            var t = BestTrophies.Read(row.Level);
            row.Medal.Color = BestTrophies.ColourOf(t);
            row.Medal.OutlineColor = Palette.TextDim;
            row.Medal.OutlineWidth = t == Trophy.None ? 2 : 0;
            // Replaces the dim colour that ColourOf gives for no trophy, so an unwon level shows
            // just the 2-wide outline.
            if (t == Trophy.None) row.Medal.Color = Color.Clear;
            row.Caption.Text = t == Trophy.None ? "No trophy" : BestTrophies.NameOf(t) + " trophy";
            row.Caption.Color = t == Trophy.None ? Palette.TextDim : BestTrophies.ColourOf(t);
        }
        if (TotalGold != null) TotalGold.Text = PlayerStats._TotalGold.ToString(CultureInfo.InvariantCulture);
    }
}
