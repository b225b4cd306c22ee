/*
 * Fills a panel, hidden at first, with rows for the player's level files, and adds a button that
 * swaps it with the campaign grid. The files are listed once, when AddTo runs, so the rows do not
 * follow later changes on disk. Both ways out of a row go through the world's EditorSession: one
 * plays the loaded level, the other opens its file and loads the editor scene.
 */
using System.Numerics;
using Siegeline.Engine;

namespace Siegeline.Content.Editor;

/// <summary>
/// The level selection's page of the player's own levels: each with its best trophy, always
/// open; a damaged one is listed with its error and can only be opened in the editor.
/// </summary>
public static class PlayerLevelsPage
{
    /// <summary>
    /// Seven rows spaced 48 apart take 336 of the page's 340 height, so a larger count needs a
    /// taller page.
    /// </summary>
    public const int Rows = 7;

    /// <summary>Adds the page (hidden) and the button that shows it to the play window's panel.</summary>
    public static void AddTo(World world, SceneObject panel, SceneObject campaignGrid)
    {
        var entries = PlayerLevels.List(world.DataDirectory);
        var page = UiKit.Group(panel, "Player_Levels", UiKit.Top, new Vector2(0, 92), new Vector2(840, 340));
        var toggle = UiKit.Button(panel, "Player_Levels_Button", "Your levels", UiKit.TopRight, new Vector2(-24, 24), new Vector2(190, 52),
            color: Palette.ButtonAlt, fontSize: 20);
        toggle.OnClick.AddPersistentListener(() =>
        {
            // The page's own active state is the only record of which view is shown; the caption
            // names the view the next click brings.
            var show = !page.ActiveSelf;
            page.SetActive(show);
            campaignGrid.SetActive(!show);
            if (UiKit.CaptionOf(toggle) is { } l) l.Text = show ? "Campaign" : "Your levels";
        });

        if (entries.Count == 0)
        {
            var none = UiKit.Text(page, "No_Levels", "You have made no levels yet: open the Level Editor from the main menu.", 22,
                UiKit.Top, new Vector2(0, 120), new Vector2(800, 60), color: Palette.TextDim);
            none.Wrap = true;
        }
        for (var i = 0; i < Math.Min(Rows, entries.Count); i++)
        {
            // Declared inside the loop so that each row's click handlers capture their own entry;
            // capturing i instead would give them its final value.
            var entry = entries[i];
            var y = i * 48f;
            if (entry.IsDamaged)
            {
                UiKit.Text(page, $"Level_{i}_Name", entry.FileName + " (damaged)", 20, UiKit.TopLeft, new Vector2(10, y + 8), new Vector2(260, 30), TextAlign.Left, Palette.Warning);
                var error = UiKit.Text(page, $"Level_{i}_Error", Shorten(entry.Error ?? ""), 14, UiKit.TopLeft, new Vector2(280, y + 2), new Vector2(430, 42), TextAlign.Left, Palette.TextDim);
                error.Wrap = true;
            }
            else
            {
                // The damaged check above is what lets Level be used here without a null test.
                UiKit.Button(page, $"Level_{i}_Play", entry.Name, UiKit.TopLeft, new Vector2(0, y), new Vector2(420, 42),
                    () => EditorSession.Of(world).Play(world, entry.Level!, entry.Path, testing: false), Palette.Button, 20);
                var trophy = BestTrophies.Read(BestTrophies.PlayerKey(entry.FileName));
                UiKit.Text(page, $"Level_{i}_Trophy", trophy == Trophy.None ? "No trophy yet" : BestTrophies.NameOf(trophy) + " trophy", 18,
                    UiKit.TopLeft, new Vector2(440, y + 8), new Vector2(260, 30), TextAlign.Left, BestTrophies.ColourOf(trophy));
            }
            // Stands outside the branch, so damaged entries get this button too.
            UiKit.Button(page, $"Level_{i}_Edit", "Edit", UiKit.TopRight, new Vector2(0, y), new Vector2(110, 42), () =>
            {
                var session = EditorSession.Of(world);
                // The notice is stored in the session before the scene change is requested.
                session.Notice = session.Open(entry.Path, world.DataDirectory);
                world.LoadScene(EditorSession.EditorIndex(world));
            }, Palette.ButtonAlt, 18);
        }
        // With nine entries this reads "... and 2 more", placed at 336, just under the seventh
        // row's start at 288.
        if (entries.Count > Rows)
            UiKit.Text(page, "More", $"... and {entries.Count - Rows} more in the levels folder", 16, UiKit.Top, new Vector2(0, Rows * 48f), new Vector2(800, 24), color: Palette.TextDim);
        page.SetActive(false);
    }

    private static string Shorten(string error) => error.Length <= 160 ? error : error[..160] + "…";
}
