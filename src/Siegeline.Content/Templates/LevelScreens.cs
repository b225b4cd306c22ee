using System.Numerics;
using Siegeline.Engine;

namespace Siegeline.Content;

/// <summary>
/// What every level scene has around the battle itself: the end screens, the pause menu and
/// its button, the full-screen fade, the tutorial label, and the camera rig with its
/// joystick and zoom buttons. The level builder calls <see cref="AddTo"/> once and wires the
/// returned parts (the session clock's labels go on <see cref="LevelScreenParts.Hud"/>, its
/// touch controls under <see cref="LevelScreenParts.TouchButtons"/>).
/// </summary>
public static class LevelScreens
{
    public const string FadeTrigger = "FadeScene";
    public const string FadeOutState = "Fade_Out";
    public const string GameOverState = "GameOver_Anim";
    public const string GameWonState = "GameWon_Anim";

    // Draw order of the level's screen canvases.
    public const int HudOrder = 10;
    public const int EndScreensOrder = 20;
    public const int PauseMenuOrder = 30;
    public const int PauseButtonOrder = 35;
    public const int ControlsOrder = 40;
    public const int FadeOrder = 100;

    private static readonly Color EndDimmer = Color.FromHex("#0d1220b8");

    public static LevelScreenParts AddTo(World world, LevelScreenOptions? options = null)
    {
        var o = options ?? new LevelScreenOptions();
        Levels_Handler flow = null!;
        GameManager game = null!;

        // The level's own display and the controls of play.
        var hud = UiKit.ScreenCanvas("HUD_Canvas", HudOrder);
        // The prompts sit on a panel of their own, so they read over grass, sand and snow alike.
        // Between the level's title on the left and the call-wave button on the right, as wide as
        // the window leaves.
        var tutorialPanel = UiKit.Panel(hud, "Tutorial_Panel", UiKit.Top, Vector2.Zero, Vector2.Zero, Palette.Panel.WithAlpha(0.82f), blocksPointer: false);
        var tutorialRect = tutorialPanel.GetComponent<UiRect>()!;
        tutorialRect.AnchorMin = Vector2.Zero;
        tutorialRect.AnchorMax = new Vector2(1, 0);
        tutorialRect.Pivot = Vector2.Zero;
        tutorialRect.Position = new Vector2(328, 88);
        tutorialRect.Size = new Vector2(-328 - 196, 104);
        var tutorialLabel = UiKit.Text(tutorialPanel, "Tutorial_Text", "", 24, UiKit.Middle, Vector2.Zero, Vector2.Zero);
        tutorialLabel.GetComponent<UiRect>()!.Stretch(16, 4, 16, 4);
        tutorialLabel.Wrap = true;
        hud.AddComponent<TutorialBacking>(b => { b.Panel = tutorialPanel; b.Text = tutorialLabel; });
        tutorialPanel.SetActive(false);
        // After the prompts, so the build panel's tooltip is drawn over them where a short window brings the two together.
        var touch = UiKit.Fill(hud, "TouchButtons_GO");

        // The camera rig: the camera looks down at 45 degrees and zooms along its own line of
        // sight (height down, distance ahead up by the same step), so the point it looks at
        // stays put while it zooms. That point lies the camera's height plus its distance
        // ahead of the rig.
        var height = Math.Clamp(o.StartHeight, o.MinZoom, o.MaxZoom);
        var ahead = o.MinZoom + o.MaxZoom - height;
        var reach = height + ahead;
        var rigStart = new Vector3(o.Focus.X, o.Focus.Y, o.Focus.Z - reach);
        var rig = new SceneObject("Camera_Rig");
        rig.Transform.Position = rigStart;
        var camObj = rig.AddChild("Main Camera");
        camObj.Transform.LocalPosition = new Vector3(0, height, ahead);
        camObj.Transform.LocalRotation = MathX.FromEulerDegrees(45, 0, 0);
        var camera = camObj.AddComponent<Camera>(c => { c.FieldOfView = 50; c.Far = 400; });

        var stick = UiKit.Group(touch, "Joystick", UiKit.BottomLeft, new Vector2(36, -36), new Vector2(180, 180));
        stick.AddComponent<Image>(i => { i.Shape = ImageShape.Circle; i.Color = Palette.PanelLight.WithAlpha(0.55f); });
        var joystick = stick.AddComponent<Joystick>(j => j.DeadZone = 0.05f);
        stick.AddComponent<StickVisibility>(v => { v.Stick = joystick; v.Backing = stick.GetComponent<Image>(); });

        Camera_Controls controls = null!;
        var zoomIn = ZoomButton(touch, "ZoomIn_Button", "+", new Vector2(-24, -48));
        var zoomOut = ZoomButton(touch, "ZoomOut_Button", "\u2212", new Vector2(-24, 48));
        zoomIn.Down.AddPersistentListener(() => controls.ZoomInInput_PointerDown());
        zoomIn.Up.AddPersistentListener(() => controls.ZoomInInput_PointerUp());
        zoomOut.Down.AddPersistentListener(() => controls.ZoomOutInput_PointerDown());
        zoomOut.Up.AddPersistentListener(() => controls.ZoomOutInput_PointerUp());

        controls = rig.AddComponent<Camera_Controls>(c =>
        {
            c.cameraTransform = camObj.Transform;
            c.joyStick = joystick;
            c.movementSpeed = o.MovementSpeed;
            c.movementTime = o.MovementTime;
            c.zoomAmount = new Vector3(0, -o.ZoomStep, o.ZoomStep);
            c.minZoom = o.MinZoom;
            c.maxZoom = o.MaxZoom;
            c.cameraMovement_Pos = rigStart;
            c.x_Axis_Min = o.FocusMinX;
            c.x_Axis_Max = o.FocusMaxX;
            c.z_Axis_Min = o.FocusMinZ - reach;
            c.z_Axis_Max = o.FocusMaxZ - reach;
        });
        rig.AddComponent<PointerPan>(p => { p.Controls = controls; p.Camera = camera; });
        var wheel = rig.AddComponent<WheelZoom>(w =>
        {
            w.Controls = controls;
            w.ZoomInButton = zoomIn;
            w.ZoomOutButton = zoomOut;
        });

        // End screens; their animator plays the two end clips, whose events call back for the sounds.
        var end = UiKit.ScreenCanvas("EndScreens_Canvas", EndScreensOrder);

        var over = UiKit.Dimmer(end, "GameOver_UI", EndDimmer);
        // Left of the middle, so the level's figures fit at the right.
        var overPanel = UiKit.Panel(over, "Panel", UiKit.Middle, new Vector2(OverPanelX, 0), new Vector2(560, 400));
        UiKit.Text(overPanel, "Title", "The line has fallen", 44, UiKit.Top, new Vector2(0, 28), new Vector2(520, 60), color: Palette.Life);
        UiKit.Text(overPanel, "Survived_Caption", "Seconds survived", 22, UiKit.Top, new Vector2(0, 112), new Vector2(400, 30), color: Palette.TextDim);
        var seconds = UiKit.Text(overPanel, "Seconds_Survived", "0.00", 56, UiKit.Top, new Vector2(0, 146), new Vector2(400, 70), color: Palette.Gold);
        var retry = UiKit.Button(overPanel, "Retry_Button", "Retry", UiKit.Bottom, new Vector2(-130, -30), new Vector2(220, 64),
            () => flow.RestartGameSession());
        var overMenu = UiKit.Button(overPanel, "MainMenu_Button", "Main Menu", UiKit.Bottom, new Vector2(130, -30), new Vector2(220, 64),
            () => flow.ReturnToMainMenuFromGameOver(), Palette.ButtonAlt);

        var won = UiKit.Dimmer(end, "GameWon_UI", EndDimmer);
        // 640 wide: at 16:9 it stays clear of the level title at the top left.
        var wonPanel = UiKit.Panel(won, "Panel", UiKit.Middle, new Vector2(WonPanelX, 0), new Vector2(640, 540));
        UiKit.Text(wonPanel, "Title", "Victory!", 48, UiKit.Top, new Vector2(0, 18), new Vector2(600, 60), color: Palette.Good);
        var trophies = UiKit.Group(wonPanel, "Trophies", UiKit.Top, new Vector2(0, 84), new Vector2(300, 130));
        var gold = Trophy(trophies, "Gold_Trophy", "Gold", Palette.Gold);
        var silver = Trophy(trophies, "Silver_Trophy", "Silver", Palette.Silver);
        var bronze = Trophy(trophies, "Bronze_Trophy", "Bronze", Palette.Bronze);
        UiKit.Text(wonPanel, "Gold_Caption", "Gold this level", 22, UiKit.Top, new Vector2(-160, 220), new Vector2(280, 28), color: Palette.TextDim);
        var currentGold = UiKit.Text(wonPanel, "Current_Gold", "0", 44, UiKit.Top, new Vector2(-160, 248), new Vector2(280, 52), color: Palette.Gold);
        UiKit.Text(wonPanel, "Total_Caption", "Total gold", 22, UiKit.Top, new Vector2(160, 220), new Vector2(280, 28), color: Palette.TextDim);
        var totalGold = UiKit.Text(wonPanel, "Total_Gold", "0", 44, UiKit.Top, new Vector2(160, 248), new Vector2(280, 52), color: Palette.Gold);
        // What to do with the gold, then what the conversion did; the first level's win message takes its first place.
        var hint = UiKit.Text(wonPanel, "Hint", "", 20, UiKit.Top, new Vector2(0, 304), new Vector2(600, 52), color: Palette.Text);
        hint.Wrap = true;
        var convert = UiKit.Button(wonPanel, "Convert_Button", "Convert gold", UiKit.Top, new Vector2(0, 364), new Vector2(320, 60),
            () => game.OnGameWon_SetCurrentGoldToTotalGoldConversion(), Palette.Good);
        var wonMenu = UiKit.Button(wonPanel, "MainMenu_Button", "Main Menu", UiKit.Bottom, new Vector2(-150, -24), new Vector2(260, 60),
            () => flow.ReturnToMainMenuFromGameWon(), Palette.ButtonAlt);
        var lastLevel = !o.OutsideCampaign && world.ActiveSceneIndex + 1 >= world.Scenes.Count;
        SceneObject? campaign = null;
        Button? campaignMenu = null;
        if (lastLevel) campaign = CampaignComplete(world, won, () => flow.GoToNextLevel(), out campaignMenu);
        // After the last level the campaign's own screen comes first; its button goes on to the main menu.
        Action onNext = campaign == null ? () => flow.GoToNextLevel() : () => { wonPanel.SetActive(false); campaign.SetActive(true); };
        var next = UiKit.Button(wonPanel, "NextLevel_Button", lastLevel ? "Finish" : "Next Level", UiKit.Bottom, new Vector2(150, -24), new Vector2(260, 60), onNext);
        // Drawn over the next-level button and catching its presses until the gold is converted;
        // opaque, since the button's caption showing through it read as two texts in one.
        var blocker = UiKit.Panel(wonPanel, "NextLevel_Blocker", UiKit.Bottom, new Vector2(150, -24), new Vector2(260, 60), Color.FromHex("#0d1220"));
        UiKit.Text(blocker, "Caption", "Convert the gold first", 18, UiKit.Middle, Vector2.Zero, new Vector2(250, 52), color: Palette.TextDim);
        if (o.OutsideCampaign)
        {
            // Nothing to bank: the way on is open at once and the hint says why.
            convert.SceneObject.SetActive(false);
            blocker.SetActive(false);
            hint.Text = "A level of your own: its gold stays in it, and your total is untouched.";
        }
        else
        {
            wonPanel.AddComponent<ConvertButtonView>(v => { v.Convert = convert; v.NextLevelBlocker = blocker; });
            var hintView = wonPanel.AddComponent<VictoryHintView>(v => { v.Hint = hint; v.NextLevelBlocker = blocker; });
            if (!string.IsNullOrEmpty(o.TutorialWinMessage)) hintView.BeforeText = o.TutorialWinMessage;
            else if (lastLevel) hintView.BeforeText = "Convert your gold to add it to your total and finish the campaign.";
        }
        won.AddComponent<BestTrophyRecorder>(r =>
        {
            r.Level = BestTrophies.LevelOf(world.ActiveSceneIndex);
            r.Key = o.OutsideCampaign ? o.BestTrophyKey : BestTrophies.Key(r.Level);
            r.GoldTrophy = gold;
            r.SilverTrophy = silver;
            r.BronzeTrophy = bronze;
        });

        var endAnimator = end.AddComponent<Animator>(a => a.Controller = EndScreensController());
        var endHandler = end.AddComponent<Game_End_Handler>();

        Tutorial_Handler_LVL1? tutorialWin = null;
        if (!string.IsNullOrEmpty(o.TutorialWinMessage))
            tutorialWin = hud.AddComponent<Tutorial_Handler_LVL1>(t => t._TutorialText = hint.SceneObject);

        // Pause menu, with the toggle above it so the same button (and Esc) resumes.
        var pauseCanvas = UiKit.ScreenCanvas("PauseMenu_Canvas", PauseMenuOrder);
        var pauseMenu = UiKit.Dimmer(pauseCanvas, "PauseMenu_UI");
        var pausePanel = UiKit.Panel(pauseMenu, "Panel", UiKit.Middle, Vector2.Zero, new Vector2(420, 460));
        UiKit.Text(pausePanel, "Title", "Paused", 44, UiKit.Top, new Vector2(0, 24), new Vector2(380, 60));
        // Resume goes through the toggle, so the toggle's flag follows what the player sees.
        var resume = UiKit.Button(pausePanel, "Resume_Button", "Resume", UiKit.Top, new Vector2(0, 110), new Vector2(300, 64),
            () => flow.IngameMenuFunction());
        SceneObject pauseOptions = null!;
        var optionsButton = UiKit.Button(pausePanel, "Options_Button", "Options", UiKit.Top, new Vector2(0, 190), new Vector2(300, 64),
            () => pauseOptions.SetActive(true), Palette.ButtonAlt);
        var restart = UiKit.Button(pausePanel, "Restart_Button", "Restart", UiKit.Top, new Vector2(0, 270), new Vector2(300, 64),
            () => flow.RestartGameSession(), Palette.ButtonAlt);
        var pauseToMenu = UiKit.Button(pausePanel, "MainMenu_Button", "Main Menu", UiKit.Top, new Vector2(0, 350), new Vector2(300, 64),
            () => flow.ReturnToMainMenu(), Palette.ButtonAlt);
        // The same options as the main menu's, over the pause menu; resuming closes them.
        pauseOptions = UiKit.Dimmer(pauseMenu, "PauseOptions_UI");
        var optionsPanel = UiKit.Panel(pauseOptions, "Panel", UiKit.Middle, Vector2.Zero, new Vector2(900, 540), Palette.Panel.WithAlpha(1f));
        UiKit.Text(optionsPanel, "Title", "Options", 40, UiKit.Top, new Vector2(0, 22), new Vector2(800, 56));
        OptionsWindow.BuildContent(UiKit.Group(optionsPanel, "Content", UiKit.Top, new Vector2(0, 90), new Vector2(760, 340)));
        var optionsBack = UiKit.Button(optionsPanel, "Back_Button", "Back", UiKit.Bottom, new Vector2(0, -24), new Vector2(220, 60),
            () => pauseOptions.SetActive(false), Palette.ButtonAlt);
        pauseMenu.AddComponent<CloseWhenHidden>(c => c.Target = pauseOptions);
        pauseOptions.SetActive(false);

        var toggleCanvas = UiKit.ScreenCanvas("PauseButton_Canvas", PauseButtonOrder);
        var pauseButton = UiKit.Button(toggleCanvas, "PauseButton", "II", UiKit.TopRight, new Vector2(-20, 20), new Vector2(64, 64),
            () => flow.IngameMenuFunction(), Palette.ButtonAlt, 28);
        toggleCanvas.AddComponent<HideWhenLevelEnds>(h => h.Target = pauseButton.SceneObject);

        // The fade carries the level flow: its clip's event calls back into it.
        var fade = CreateFadeCanvas("Fade_Canvas");
        var fadeAnimator = fade.GetComponent<Animator>()!;
        flow = fade.AddComponent<Levels_Handler>(l =>
        {
            l.animator = fadeAnimator;
            l.pauseMenu_UI = pauseMenu;
            l.gameOver_UI = over;
            l.gameWon_UI = won;
            l.returnSceneIndex = o.ReturnSceneIndex;
        });

        var managerObj = new SceneObject("GameManager");
        var statistics = managerObj.AddComponent<Level_Statistics>();
        var overStats = StatisticsPanel(over, statistics, OverPanelX + 280 + 10 + 150);
        var wonStats = StatisticsPanel(won, statistics, WonPanelX + 320 + 10 + 150);
        game = managerObj.AddComponent<GameManager>(g =>
        {
            g.gameOverUI = over;
            g.gameWonUI = won;
            g.secondsSuvivedText = seconds;
            g.TouchButtons_GO = touch;
            g.current_Gold_Text = currentGold;
            g.total_Gold_Text = totalGold;
            g.nextLevelButton_Blocker = o.OutsideCampaign ? null! : blocker;
            g.setCurrentGoldToZero = o.GoldAfterConversion;
            g._BronzeTrophy = bronze;
            g._SilverTrophy = silver;
            g._GoldTrophy = gold;
        });

        Tutorial_Handler? tutorial = null;
        if (o.TutorialTexts is { Count: > 0 } texts)
            tutorial = hud.AddComponent<Tutorial_Handler>(t => { t.visibleText = tutorialLabel; t.tutorialTexts = texts.ToArray(); });

        // Screens that start hidden; the components show them when their moment comes.
        over.SetActive(false);
        won.SetActive(false);
        pauseMenu.SetActive(false);

        world.Add(rig);
        world.Add(hud);
        world.Add(end);
        world.Add(pauseCanvas);
        world.Add(toggleCanvas);
        world.Add(fade);
        world.Add(managerObj);

        return new LevelScreenParts
        {
            GameManager = game,
            EndScreens = endHandler,
            EndScreensAnimator = endAnimator,
            LevelsHandler = flow,
            Fade = fadeAnimator,
            Hud = hud,
            TouchButtons = touch,
            GameOverScreen = over,
            SecondsSurvived = seconds,
            RetryButton = retry,
            GameOverMenuButton = overMenu,
            GameWonScreen = won,
            CurrentGold = currentGold,
            TotalGold = totalGold,
            GoldTrophy = gold,
            SilverTrophy = silver,
            BronzeTrophy = bronze,
            ConvertButton = convert,
            NextLevelButton = next,
            NextLevelBlocker = blocker,
            GameWonMenuButton = wonMenu,
            Statistics = statistics,
            GameOverStatistics = overStats,
            GameWonStatistics = wonStats,
            PauseMenu = pauseMenu,
            PauseButton = pauseButton,
            ResumeButton = resume,
            RestartButton = restart,
            PauseMenuMainMenuButton = pauseToMenu,
            PauseOptionsButton = optionsButton,
            PauseOptions = pauseOptions,
            PauseOptionsBackButton = optionsBack,
            TutorialLabel = tutorialLabel,
            Tutorial = tutorial,
            TutorialWin = tutorialWin,
            VictoryHint = hint,
            CampaignCompleteScreen = campaign,
            CampaignMenuButton = campaignMenu,
            CameraRig = rig,
            Camera = camera,
            CameraControls = controls,
            Joystick = joystick,
            ZoomInButton = zoomIn,
            ZoomOutButton = zoomOut,
            WheelZoom = wheel,
        };
    }

    /// <summary>
    /// A detached full-screen fade: a black curtain that lifts when the scene starts and falls
    /// on the trigger "FadeScene"; the falling clip ends by calling OnFadeComplete on the
    /// components of the returned object, so the scene's flow component goes on it. It runs
    /// on real time, so a scene change never waits on a stopped clock.
    /// </summary>
    public static SceneObject CreateFadeCanvas(string name)
    {
        var root = UiKit.ScreenCanvas(name, FadeOrder);
        var curtain = UiKit.Fill(root, "Curtain");
        curtain.AddComponent<Image>(i => { i.Color = Color.Black; i.RaycastTarget = false; });
        root.AddComponent<Animator>(a =>
        {
            a.UseUnscaledTime = true;
            a.Controller = FadeController();
        });
        return root;
    }

    public static AnimatorController FadeController()
    {
        var fadeIn = new AnimationClip("Fade_In", 0.45f).Opacity("Curtain", (0f, 1f), (0.45f, 0f));
        var fadeOut = new AnimationClip(FadeOutState, 0.6f).Opacity("Curtain", (0f, 0f), (0.6f, 1f)).Event(0.6f, "OnFadeComplete");
        return new AnimatorController()
            .State("Fade_In", fadeIn, "Idle")
            .State("Idle")
            .State(FadeOutState, fadeOut, "Covered")
            .State("Covered")
            .Transition("Fade_In", FadeTrigger, FadeOutState)
            .Transition("Idle", FadeTrigger, FadeOutState);
    }

    public static AnimatorController EndScreensController()
    {
        var overClip = new AnimationClip(GameOverState, 0.7f)
            .Opacity("GameOver_UI", (0f, 0f), (0.5f, EndDimmer.A))
            .Opacity("GameOver_UI/Panel", (0f, 0f), (0.35f, Palette.Panel.A))
            .Opacity("GameOver_UI/Stats", (0f, 0f), (0.5f, Palette.Panel.A))
            .Tint("GameOver_UI/Panel/Title", (0f, Palette.Text), (0.35f, Palette.Text), (0.7f, Palette.Life))
            .Event(0.3f, "SetGameOverSFX");
        var wonClip = new AnimationClip(GameWonState, 0.9f)
            .Opacity("GameWon_UI", (0f, 0f), (0.5f, EndDimmer.A))
            .Opacity("GameWon_UI/Panel", (0f, 0f), (0.35f, Palette.Panel.A))
            .Opacity("GameWon_UI/Stats", (0f, 0f), (0.5f, Palette.Panel.A))
            .Tint("GameWon_UI/Panel/Title", (0f, Palette.Text), (0.35f, Palette.Gold), (0.9f, Palette.Good))
            .Event(0.3f, "SetGameWonSFX");
        return new AnimatorController("Playing")
            .State("Playing")
            .State(GameOverState, overClip)
            .State(GameWonState, wonClip);
    }

    public const int StatisticsRows = 24;

    // An end screen's panel and the figures beside it are centred as a pair, so the pair fits
    // the narrowest window (1200 units) whole: 560 + 10 + 300 and 640 + 10 + 300 wide.
    private const float OverPanelX = -155, WonPanelX = -155;

    /// <summary>The level's figures in a column at the right of an end screen, beside its panel.</summary>
    private static LevelStatisticsView StatisticsPanel(SceneObject screen, Level_Statistics statistics, float x)
    {
        var panel = UiKit.Panel(screen, "Stats", UiKit.Middle, new Vector2(x, 0), new Vector2(300, 540));
        UiKit.Text(panel, "Title", "Level figures", 26, UiKit.Top, new Vector2(0, 12), new Vector2(280, 36), color: Palette.Gold);
        var names = new Label[StatisticsRows];
        var values = new Label[StatisticsRows];
        for (var i = 0; i < StatisticsRows; i++)
        {
            names[i] = UiKit.Text(panel, $"Name_{i}", "", 16, UiKit.TopLeft, new Vector2(16, 56 + 19.5f * i), new Vector2(196, 20), TextAlign.Left);
            values[i] = UiKit.Text(panel, $"Value_{i}", "", 16, UiKit.TopRight, new Vector2(-16, 56 + 19.5f * i), new Vector2(84, 20), TextAlign.Right);
        }
        return panel.AddComponent<LevelStatisticsView>(v => { v.Statistics = statistics; v.Names = names; v.Values = values; });
    }

    private static PointerEvents ZoomButton(SceneObject parent, string name, string caption, Vector2 position)
    {
        var o = UiKit.Group(parent, name, UiKit.Right, position, new Vector2(76, 76));
        o.AddComponent<Image>(i =>
        {
            i.Shape = ImageShape.Circle;
            i.Color = Palette.Button.WithAlpha(0.85f);
            i.OutlineColor = Color.FromHex("#00000055");
            i.OutlineWidth = 2;
        });
        var events = o.AddComponent<PointerEvents>();
        UiKit.Text(o, "Caption", caption, 40, UiKit.Middle, Vector2.Zero, new Vector2(76, 76));
        return events;
    }

    /// <summary>
    /// The end of the campaign, over the last level's won screen: every level's best trophy,
    /// the total gold and the way back to the main menu.
    /// </summary>
    private static SceneObject CampaignComplete(World world, SceneObject won, Action toMenu, out Button menu)
    {
        var panel = UiKit.Panel(won, "Campaign_Complete", UiKit.Middle, new Vector2(WonPanelX, 0), new Vector2(640, 540), Palette.Panel.WithAlpha(1f));
        UiKit.Text(panel, "Title", "Campaign complete!", 44, UiKit.Top, new Vector2(0, 20), new Vector2(600, 60), color: Palette.Gold);
        var count = Math.Max(0, world.Scenes.Count - BuildSettings.FirstLevelIndex);
        var rowHeight = count == 0 ? 52f : MathF.Min(52f, 260f / count);
        var rows = new CampaignCompleteView.Row[count];
        for (var i = 0; i < count; i++)
        {
            var row = UiKit.Group(panel, $"Level_{i + 1}", UiKit.Top, new Vector2(0, 96 + i * rowHeight), new Vector2(600, rowHeight - 4));
            UiKit.Text(row, "Name", $"{i + 1}   {world.Scenes[BuildSettings.FirstLevelIndex + i].Name}", 22, UiKit.Left, new Vector2(10, 0), new Vector2(360, rowHeight - 4), TextAlign.Left);
            var medal = UiKit.Shape(row, "Medal", ImageShape.Circle, Palette.TextDim, UiKit.Right, new Vector2(-180, 0), new Vector2(30, 30));
            var caption = UiKit.Text(row, "Trophy", "", 22, UiKit.Right, new Vector2(-10, 0), new Vector2(160, rowHeight - 4), TextAlign.Left);
            rows[i] = new CampaignCompleteView.Row(i + 1, medal, caption);
        }
        UiKit.Text(panel, "Total_Caption", "Total gold", 24, UiKit.Top, new Vector2(-110, 368), new Vector2(200, 44), TextAlign.Right, Palette.TextDim);
        var total = UiKit.Text(panel, "Total_Gold", "0", 36, UiKit.Top, new Vector2(110, 364), new Vector2(200, 52), TextAlign.Left, Palette.Gold);
        menu = UiKit.Button(panel, "MainMenu_Button", "Main Menu", UiKit.Bottom, new Vector2(0, -24), new Vector2(280, 60), toMenu);
        panel.AddComponent<CampaignCompleteView>(v => { v.Rows = rows; v.TotalGold = total; });
        panel.SetActive(false);
        return panel;
    }

    private static SceneObject Trophy(SceneObject parent, string name, string caption, Color color)
    {
        var o = UiKit.Group(parent, name, UiKit.Middle, Vector2.Zero, new Vector2(300, 130));
        var medal = UiKit.Shape(o, "Medal", ImageShape.Circle, color, UiKit.Top, Vector2.Zero, new Vector2(92, 92));
        UiKit.Shape(medal.SceneObject, "Star", ImageShape.Diamond, color.Scaled(0.75f), UiKit.Middle, Vector2.Zero, new Vector2(46, 46));
        UiKit.Text(o, "Caption", caption + " trophy", 22, UiKit.Bottom, Vector2.Zero, new Vector2(300, 32), color: color);
        return o;
    }
}
