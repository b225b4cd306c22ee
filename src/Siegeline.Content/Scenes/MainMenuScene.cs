using System.Numerics;
using Brastel_MainMenu;
using Siegeline.Engine;

namespace Siegeline.Content;

/// <summary>
/// Build index 1: the main menu over the splash's backdrop, with its play window (one
/// button per level of the build list), options, credits, shop and privacy page, and the
/// fade that leads into a level.
/// </summary>
public static class MainMenuScene
{
    public const int LevelColumns = 5;

    /// <summary>
    /// Ends the program; the desktop window sets it, and the menu then offers a Quit button
    /// (a window without one leaves a player hunting for the close box or Ctrl+C).
    /// </summary>
    public static Action? QuitGame { get; set; }

    public static void Build(World world)
    {
        var settings = BuildSettings.For(world);
        SplashScene.AddBackdrop(world);

        var canvas = UiKit.ScreenCanvas("MainMenu_Canvas");
        // High enough that the buttons' column, centred, stays clear of them in the shortest window.
        UiKit.Text(canvas, "Title", "Siegeline", 96, UiKit.Top, new Vector2(0, 36), new Vector2(900, 110), color: Palette.Gold);
        UiKit.Text(canvas, "Subtitle", "Hold the line.", 26, UiKit.Top, new Vector2(0, 146), new Vector2(800, 36), color: Palette.TextDim);

        var column = UiKit.Group(canvas, "Menu_Buttons", UiKit.Middle, new Vector2(0, 90), new Vector2(340, 330));
        var play = UiKit.Button(column, "Play_Button", "Play", UiKit.Top, new Vector2(0, 0), new Vector2(320, 70), fontSize: 30);
        var options = UiKit.Button(column, "Options_Button", "Options", UiKit.Top, new Vector2(0, 86), new Vector2(320, 64), color: Palette.ButtonAlt);
        var credits = UiKit.Button(column, "Credits_Button", "Credits", UiKit.Top, new Vector2(0, 166), new Vector2(320, 64), color: Palette.ButtonAlt);
        var shop = UiKit.Button(column, "Shop_Button", "Upgrade Shop", UiKit.Top, new Vector2(0, 246), new Vector2(320, 64), color: Palette.Good);
        // Left of the editor button, which keeps the corner: a build without a privacy page hides
        // this one, and the corner button would otherwise stand away from the edge beside a gap.
        var privacy = UiKit.Button(canvas, "Privacy_Button", "Privacy", UiKit.BottomRight, new Vector2(-256, -20), new Vector2(160, 48),
            color: Palette.ButtonAlt, fontSize: 20);
        if (QuitGame is { } quitGame)
            UiKit.Button(canvas, "Quit_Button", "Quit", UiKit.BottomLeft, new Vector2(20, -20), new Vector2(160, 48),
                () => quitGame(), Palette.ButtonAlt, 20);

        // Made before the menu's windows, so they are drawn over it and catch the presses; in
        // the bottom-right corner, since the middle of a short window's bottom edge is where
        // the buttons' column ends.
        if (world.Scenes.ExtraIndexOf(Editor.EditorSession.EditorSceneName) is var editorIndex and >= 0)
        {
            UiKit.Button(canvas, "Editor_Button", "Level Editor", UiKit.BottomRight, new Vector2(-20, -20), new Vector2(220, 48), () => world.LoadScene(editorIndex), Palette.ButtonAlt, 20);
        }

        // Level selection: one button per level scene of the build.
        var levelCount = Math.Max(0, world.Scenes.Count - BuildSettings.FirstLevelIndex);
        var playWindow = Window(canvas, "Play_UI", "Choose a level", out var playPanel, out var playBack);
        var levelButtons = new Button[levelCount];
        if (levelCount == 0)
        {
            UiKit.Text(playPanel, "No_Levels", "This build holds no levels yet.", 26, UiKit.Middle, Vector2.Zero, new Vector2(700, 60), color: Palette.TextDim);
        }
        var grid = UiKit.Group(playPanel, "Level_Buttons", UiKit.Top, new Vector2(0, 100), new Vector2(LevelColumns * 160, 330));
        // Three rows fit above the back button; a longer campaign gets flatter rows.
        var rows = Math.Max(1, (levelCount + LevelColumns - 1) / LevelColumns);
        var rowHeight = MathF.Min(110f, 330f / rows);
        for (var i = 0; i < levelCount; i++)
        {
            var scene = world.Scenes[BuildSettings.FirstLevelIndex + i];
            var x = (i % LevelColumns - (LevelColumns - 1) * 0.5f) * 160f;
            var y = i / LevelColumns * rowHeight;
            var b = UiKit.Button(grid, $"Level_{i + 1}_Button", $"{i + 1}", UiKit.Top, new Vector2(x, y), new Vector2(150, rowHeight - 14),
                fontSize: MathF.Min(34, rowHeight * 0.35f));
            var name = UiKit.Text(b.SceneObject, "Name", scene.Name, 16, UiKit.Bottom, new Vector2(0, -6), new Vector2(146, 22), color: Palette.TextDim);
            var badge = UiKit.Text(b.SceneObject, "Locked", "Locked", 16, UiKit.Top, new Vector2(0, 6), new Vector2(146, 20), color: Palette.Warning);
            badge.SceneObject.SetActive(false);
            var caption = UiKit.CaptionOf(b);
            AddTrophyBadge(b, BestTrophies.LevelOf(BuildSettings.FirstLevelIndex + i));
            b.SceneObject.AddComponent<LockedLevelBadge>(l =>
            {
                l.Button = b;
                l.Badge = badge.SceneObject;
                l.Captions = caption != null ? new[] { caption, name } : new[] { name };
            });
            // A level whose file was rejected at start-up stays locked whatever the progress says.
            if (LevelScene.IsRejected(BuildSettings.FirstLevelIndex + i)) b.Interactable = false;
            levelButtons[i] = b;
        }

        Editor.PlayerLevelsPage.AddTo(world, playPanel, grid);

        var optionsWindow = Window(canvas, "Options_UI", "Options", out var optionsPanel, out var optionsBack);
        var optionsContent = UiKit.Group(optionsPanel, "Content", UiKit.Top, new Vector2(0, 90), new Vector2(760, 340));
        OptionsWindow.BuildContent(optionsContent);

        var creditsWindow = Window(canvas, "Credits_UI", "Credits", out var creditsPanel, out var creditsBack);
        AddCredits(creditsWindow, creditsPanel);

        canvas.AddComponent<MainMenu_Handler>(m =>
        {
            m.urlAddress = settings.PrivacyAddress;
            m.play_UI = playWindow;
            m.options_UI = optionsWindow;
            m.credits_UI = creditsWindow;
            m.play_Btn = play;
            m.options_Btn = options;
            m.credits_Btn = credits;
            m.privacy_Btn = privacy;
            m.shop_Btn = shop;
            m.back_Btns = new[] { playBack, optionsBack, creditsBack };
        });
        playWindow.SetActive(false);
        optionsWindow.SetActive(false);
        creditsWindow.SetActive(false);
        world.Add(canvas);

        var fade = LevelScreens.CreateFadeCanvas("Fade_Canvas");
        var fadeAnimator = fade.GetComponent<Animator>()!;
        fade.AddComponent<LevelSelection>(l =>
        {
            l.animator = fadeAnimator;
            l.lvlButtons = levelButtons;
        });
        world.Add(fade);
    }

    /// <summary>A won level's best trophy at the top of its button: a medal and its name in the medal's colour.</summary>
    private static void AddTrophyBadge(Button b, int level)
    {
        var badge = UiKit.Group(b.SceneObject, "Best_Trophy", UiKit.Top, new Vector2(0, 5), new Vector2(146, 22));
        var medal = UiKit.Shape(badge, "Medal", ImageShape.Circle, Palette.Gold, UiKit.Left, new Vector2(10, 0), new Vector2(18, 18));
        var name = UiKit.Text(badge, "Name", "", 16, UiKit.Left, new Vector2(32, 0), new Vector2(106, 22), TextAlign.Left);
        b.SceneObject.AddComponent<BestTrophyBadge>(t => { t.Level = level; t.Button = b; t.Badge = badge; t.Medal = medal; t.Caption = name; });
    }

    /// <summary>A window over the menu: a dimmer that keeps presses off the menu, a panel, a title and a back button.</summary>
    private static SceneObject Window(SceneObject canvas, string name, string title, out SceneObject panel, out Button back)
    {
        var window = UiKit.Dimmer(canvas, name);
        // Opaque: the menu's title and buttons showing through read as part of the window.
        panel = UiKit.Panel(window, "Panel", UiKit.Middle, Vector2.Zero, new Vector2(900, 540), Palette.Panel.WithAlpha(1f));
        UiKit.Text(panel, "Title", title, 40, UiKit.Top, new Vector2(0, 22), new Vector2(800, 56));
        back = UiKit.Button(panel, "Back_Button", "Back", UiKit.Bottom, new Vector2(0, -24), new Vector2(220, 60), color: Palette.ButtonAlt);
        return window;
    }

    private static void AddCredits(SceneObject window, SceneObject panel)
    {
        var main = UiKit.Group(panel, "Main_Categories", UiKit.Top, new Vector2(0, 180), new Vector2(820, 100));
        var assets = UiKit.Button(main, "Assets_Button", "Assets", UiKit.Middle, new Vector2(-260, 0), new Vector2(240, 64));
        var sfx = UiKit.Button(main, "SFX_Button", "Sound Effects", UiKit.Middle, new Vector2(0, 0), new Vector2(240, 64));
        var music = UiKit.Button(main, "Music_Button", "Music", UiKit.Middle, new Vector2(260, 0), new Vector2(240, 64));
        var me = UiKit.Text(panel, "Me_Text", "Siegeline: design, code, sound and music by the Siegeline developer.", 22,
            UiKit.Top, new Vector2(0, 100), new Vector2(820, 60), color: Palette.TextDim).SceneObject;

        var assetsPage = CreditsPage(panel, "Assets_Menu", "Assets",
            "Every unit, enemy, map and screen is drawn from simple shapes in code.\nThe interface uses the system's DejaVu Sans font.");
        var sfxPage = CreditsPage(panel, "SFX_Menu", "Sound Effects",
            "Every sound effect is synthesised in code when the game starts:\nthe game ships no recorded sound.");
        var musicPage = CreditsPage(panel, "Music_Menu", "Music",
            "The menu theme and the battle theme are synthesised in code when the game starts.");

        var back = UiKit.Button(panel, "CreditsBack_Button", "\u2039 Categories", UiKit.TopLeft, new Vector2(24, 24), new Vector2(200, 52),
            color: Palette.ButtonAlt, fontSize: 20);

        assetsPage.SetActive(false);
        sfxPage.SetActive(false);
        musicPage.SetActive(false);
        back.SceneObject.SetActive(false);

        window.AddComponent<Credits_Handler>(c =>
        {
            c._MainCategoriesMenu = main;
            c._MeText = me;
            c._AssetsMenu = assetsPage;
            c._SFXMenu = sfxPage;
            c._MusicMenu = musicPage;
            c.creditsBack_Btn = back;
            c.assets_Btn = assets;
            c.sfx_Btn = sfx;
            c.music_Btn = music;
        });
    }

    private static SceneObject CreditsPage(SceneObject panel, string name, string heading, string body)
    {
        var page = UiKit.Group(panel, name, UiKit.Top, new Vector2(0, 100), new Vector2(820, 320));
        UiKit.Text(page, "Heading", heading, 30, UiKit.Top, Vector2.Zero, new Vector2(820, 44), color: Palette.Gold);
        // Set under the heading, not floating in the middle of the page.
        var text = UiKit.Text(page, "Body", body, 22, UiKit.Top, new Vector2(0, 64), new Vector2(780, 220), TextAlign.Top);
        text.Wrap = true;
        return page;
    }
}
