using Brastel_MainMenu;
using Siegeline.Engine;

public class MainMenuHandlerTests : GameTest
{
    private readonly RecordingUrlOpener _opener = new();
    private MainMenu_Handler _menu;
    private Credits_Handler _credits;
    private SceneObject _play, _options, _creditsUi, _main, _me, _assets, _sfx, _music;
    private Button _playBtn, _optionsBtn, _creditsBtn, _privacyBtn, _shopBtn, _creditsBack, _assetsBtn, _sfxBtn, _musicBtn;
    private Button[] _backs;
    private int _clicks, _backSounds;

    public MainMenuHandlerTests() : this(new RecordingUrlOpener()) { }

    private MainMenuHandlerTests(RecordingUrlOpener opener) : base(new WorldOptions { Scenes = Scenes(), UrlOpener = opener })
    {
        _opener = opener;
        World.LoadSceneNow(1);
        MainMenu_Handler.OnUIClick_PlayMenuSFX += () => _clicks++;
        MainMenu_Handler.OnUIClick_PlayBackSFX += () => _backSounds++;
    }

    private static SceneList Scenes()
    {
        var list = new SceneList();
        foreach (var name in new[] { "Splash", "MainMenu", "Shop" }) list.Add(name, _ => { });
        return list;
    }

    private void CreateMenu(string privacy = "")
    {
        var canvas = new SceneObject("Menu");
        Button B(SceneObject parent, string name) => parent.AddChild(name).AddComponent<Button>();
        _playBtn = B(canvas, "Play");
        _optionsBtn = B(canvas, "Options");
        _creditsBtn = B(canvas, "Credits");
        _privacyBtn = B(canvas, "Privacy");
        _shopBtn = B(canvas, "Shop");
        _play = canvas.AddChild("Play_UI");
        _options = canvas.AddChild("Options_UI");
        _creditsUi = canvas.AddChild("Credits_UI");
        _backs = new[] { B(_play, "Back"), B(_options, "Back"), B(_creditsUi, "Back") };
        _main = _creditsUi.AddChild("Main");
        _me = _creditsUi.AddChild("Me");
        _assets = _creditsUi.AddChild("Assets");
        _sfx = _creditsUi.AddChild("SFX");
        _music = _creditsUi.AddChild("Music");
        _creditsBack = B(_creditsUi, "CreditsBack");
        _assetsBtn = B(_main, "AssetsBtn");
        _sfxBtn = B(_main, "SfxBtn");
        _musicBtn = B(_main, "MusicBtn");
        _credits = _creditsUi.AddComponent<Credits_Handler>(c =>
        {
            c._MainCategoriesMenu = _main;
            c._MeText = _me;
            c._AssetsMenu = _assets;
            c._SFXMenu = _sfx;
            c._MusicMenu = _music;
            c.creditsBack_Btn = _creditsBack;
            c.assets_Btn = _assetsBtn;
            c.sfx_Btn = _sfxBtn;
            c.music_Btn = _musicBtn;
        });
        _menu = canvas.AddComponent<MainMenu_Handler>(m =>
        {
            m.urlAddress = privacy;
            m.play_UI = _play;
            m.options_UI = _options;
            m.credits_UI = _creditsUi;
            m.play_Btn = _playBtn;
            m.options_Btn = _optionsBtn;
            m.credits_Btn = _creditsBtn;
            m.privacy_Btn = _privacyBtn;
            m.shop_Btn = _shopBtn;
            m.back_Btns = _backs;
        });
        foreach (var w in new[] { _play, _options, _creditsUi, _assets, _sfx, _music, _creditsBack.SceneObject }) w.SetActive(false);
        World.Add(canvas);
        Step();
    }

    private void PressBack() => Assert.True(_backs.First(b => b.IsActiveAndEnabled).Click());

    [Fact]
    public void Back_closes_one_window_per_press_play_before_options_before_credits()
    {
        CreateMenu();
        _playBtn.Click();
        _optionsBtn.Click();
        _creditsBtn.Click();
        Assert.True(_play.ActiveSelf && _options.ActiveSelf && _creditsUi.ActiveSelf);
        Assert.Equal(3, _clicks);

        _backs[2].Click(); // any back button closes by the same priority
        Assert.Equal((false, true, true), (_play.ActiveSelf, _options.ActiveSelf, _creditsUi.ActiveSelf));
        PressBack();
        Assert.Equal((false, false, true), (_play.ActiveSelf, _options.ActiveSelf, _creditsUi.ActiveSelf));
        PressBack();
        Assert.False(_creditsUi.ActiveSelf);
        Assert.False(_menu.isPlayUI_On || _menu.isOptionsUI_On || _menu.isCreditsUI_On);
        Assert.Equal(3, _backSounds);

        // With nothing open a back press only sounds (here through the handler's own listener).
        _backs[0].OnClick.Invoke();
        Assert.Equal(4, _backSounds);
        Assert.Equal(3, _clicks);
    }

    [Fact]
    public void The_credits_window_remembers_its_sub_page_when_closed_by_the_menu_and_its_own_back_returns_to_the_categories()
    {
        CreateMenu();
        _creditsBtn.Click();
        _sfxBtn.Click();
        Assert.True(_sfx.ActiveSelf && _creditsBack.SceneObject.ActiveSelf);
        Assert.False(_main.ActiveSelf || _me.ActiveSelf);

        PressBack();
        Assert.False(_creditsUi.ActiveSelf);
        _creditsBtn.Click();
        Assert.True(_sfx.ActiveSelf && _creditsBack.SceneObject.ActiveSelf);

        _creditsBack.Click();
        Assert.False(_assets.ActiveSelf || _sfx.ActiveSelf || _music.ActiveSelf || _creditsBack.SceneObject.ActiveSelf);
        Assert.True(_main.ActiveSelf && _me.ActiveSelf);
        _musicBtn.Click();
        Assert.True(_music.ActiveSelf);
        Assert.Equal(2, _clicks); // the credits' own buttons make no sound
    }

    [Fact]
    public void Disabling_and_enabling_the_components_leaves_exactly_one_listener_per_button()
    {
        CreateMenu();
        var authored = 0;
        _playBtn.OnClick.AddPersistentListener(() => authored++);
        for (var i = 0; i < 3; i++)
        {
            _menu.Enabled = false;
            _menu.Enabled = true;
            _creditsUi.SetActive(true);
            _creditsUi.SetActive(false);
        }

        foreach (var b in new[] { _playBtn, _optionsBtn, _creditsBtn, _privacyBtn, _shopBtn }.Concat(_backs))
            Assert.Equal(1, b.OnClick.ListenerCount);
        foreach (var b in new[] { _creditsBack, _assetsBtn, _sfxBtn, _musicBtn })
            Assert.Equal(0, b.OnClick.ListenerCount); // their window is hidden, so its component is disabled
        _creditsUi.SetActive(true);
        foreach (var b in new[] { _creditsBack, _assetsBtn, _sfxBtn, _musicBtn })
            Assert.Equal(1, b.OnClick.ListenerCount);

        _playBtn.Click();
        Assert.Equal(1, _clicks);
        Assert.Equal(1, authored); // listeners set up by the scene stay
    }

    [Fact]
    public void The_shop_button_sounds_before_the_shop_is_requested_and_loads_it_without_a_fade()
    {
        CreateMenu();
        int? pendingAtSound = -1;
        MainMenu_Handler.OnUIClick_PlayMenuSFX += () => pendingAtSound = World.PendingSceneLoad;
        _shopBtn.Click();
        Assert.Null(pendingAtSound);
        Assert.Equal(2, World.PendingSceneLoad);
        Step();
        Assert.Equal(2, World.ActiveSceneIndex);
    }

    [Fact]
    public void Without_a_privacy_address_the_privacy_button_is_hidden()
    {
        CreateMenu();
        Assert.False(_privacyBtn.SceneObject.ActiveSelf);
        Assert.False(_privacyBtn.Click());
        Assert.Empty(_opener.Opened);
    }

    [Theory]
    [InlineData("https://siegeline.example/privacy", true)]
    [InlineData("http://siegeline.example/privacy", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    public void The_privacy_button_opens_only_web_addresses(string address, bool opened)
    {
        CreateMenu(address);
        Assert.True(_privacyBtn.Click());
        Assert.Equal(1, _clicks);
        Assert.Equal(opened ? new[] { address } : Array.Empty<string>(), _opener.Opened);
        Assert.Equal(opened ? 0 : 1, LogSink.Errors.Count());
    }
}
