/*
 * Loads each scene of the build in a world without a window and compares the characters of its
 * texts with the set the font atlases are made from. Texts come from labels and tutorial handlers,
 * inactive ones included, since those may be shown later. Missing characters are collected instead
 * of failing at the first, so one run names them all.
 */
using System.Text;
using Siegeline.Content;
using Siegeline.Desktop.Host;
using Siegeline.Engine;

/// <summary>The font atlases hold every character the game's own texts use.</summary>
public sealed class FontCoverageTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "siegeline-fonts-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void Every_label_and_tutorial_text_of_every_scene_draws_with_the_atlas_characters()
    {
        Directory.CreateDirectory(_dir);
        var world = new World(new WorldOptions { Scenes = BuildSettings.CreateSceneList(), DataDirectory = _dir });
        var missing = new SortedSet<string>();
        for (var i = 0; i < world.Scenes.Count; i++)
        {
            world.LoadSceneNow(i);
            // One step runs before the texts are read, so text set during it counts too.
            world.Step(1f / 60f);
            var texts = world.FindAll<Label>(includeInactive: true).Select(l => l.Text)
                .Concat(world.FindAll<Tutorial_Handler>(includeInactive: true).SelectMany(t => t.tutorialTexts ?? Array.Empty<string>()));
            foreach (var text in texts)
            {
                if (string.IsNullOrEmpty(text)) continue;
                foreach (var rune in text.EnumerateRunes())
                {
                    // A line break is layout and needs no glyph.
                    if (rune.Value == '\n' || FontCache.Characters.Contains(rune.Value)) continue;
                    missing.Add($"U+{rune.Value:X4} in \"{text}\" ({world.Scenes[i].Name})");
                }
            }
        }
        Assert.Empty(missing);
    }
}
