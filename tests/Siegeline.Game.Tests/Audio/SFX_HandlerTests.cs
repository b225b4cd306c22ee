/*
 * Pins which clip the SFX router plays or stops for each class-level event, using one table that
 * most of the tests walk. Hub builds an AudioManager with one sound per distinct clip and an
 * SFX_Handler beside it, runs a frame, and clears the device history, so that what a test reads in
 * Started was caused by the test itself. Events are raised and their subscribers read by class and
 * name through SoundEvents, which reaches the static fields by reflection. Hub has to run before
 * an event is raised, and whatever should hold from the manager's first frame has to be set before
 * Hub.
 */
using Brastel_MainMenu;
using ShopSystem;
using Siegeline.Engine;
using static AudioFixture;

public class SFX_HandlerTests : GameTest
{
    /// <summary>The router's catalogue, row by row: declaring class, event, clip, and whether the row stops it.</summary>
    public static readonly (Type Type, string Event, string Clip, bool Stop)[] Catalogue =
    {
        (typeof(D_Unit_Turret), "OnUnitTurret_Cannon_Fire", "Cannon_Fire", false),
        (typeof(D_Unit_Turret), "OnUnitTurret_MissileLauncher_Fire", "Missile_Fire", false),
        (typeof(D_Unit_Turret), "OnUnitTurret_AutoTurret_Fire", "Auto_Fire", false),
        (typeof(D_Unit_Turret), "OnUnitTurret_PlasmaCannon_Fire", "Plasma_Fire", false),
        (typeof(D_Unit_Turret), "OnUnitTurret_ConstructedSFX_1", "Unit_Built_1", false),
        (typeof(D_Unit_Turret), "OnUnitTurret_ConstructedSFX_2", "Unit_Built_2", false),
        (typeof(D_Unit_Turret_LaserBeamer), "OnUnitTurret_LaserBeamer_Fire", "LaserBeamer_Fire", false),
        (typeof(D_Unit_Turret_LaserBeamer), "OnUnitTurret_LaserBeamer_Stop", "LaserBeamer_Fire", true),
        (typeof(D_Unit_Turret_LaserBeamer), "OnUnitTurret_ConstructedSFX_1", "Unit_Built_1", false),
        (typeof(D_Unit_Turret_LaserBeamer), "OnUnitTurret_ConstructedSFX_2", "Unit_Built_2", false),
        (typeof(D_Unit_Buffer), "OnUnitTurret_ConstructedSFX_1", "Unit_Built_1", false),
        (typeof(D_Unit_Buffer), "OnBuffer_IdleSFX", "Buffer_Activate", false),
        (typeof(Bullet), "OnBulletImpact_Bullet", "Bullet_Boom", false),
        (typeof(Bullet), "OnBulletImpact_Missile", "Missile_Boom", false),
        (typeof(Bullet), "OnBulletImpact_BulletAuto", "Bullet_Auto_Boom", false),
        (typeof(Plasma_EFX), "OnPlasmaBoomSFX", "Plasma_Boom", false),
        (typeof(D_Trap_Mine), "OnMineExplode", "Trap_Boom", false),
        (typeof(D_Trap_Mine), "OnUnitTrap_ConstructedSFX_1", "Unit_Built_1", false),
        (typeof(D_Trap_Mine), "OnUnitTrap_ConstructedSFX_2", "Unit_Built_2", false),
        (typeof(D_Trap_AntiShield), "OnAntiShieldMineExplode", "Trap_Boom", false),
        (typeof(D_Trap_AntiShield), "OnUnitTrap_ConstructedSFX_1", "Unit_Built_1", false),
        (typeof(D_Trap_AntiShield), "OnUnitTrap_ConstructedSFX_2", "Unit_Built_2", false),
        (typeof(D_Trap_Binder), "OnUnitTrap_ConstructedSFX_1", "Unit_Built_1", false),
        (typeof(D_Trap_Binder), "OnUnitTrap_ConstructedSFX_2", "Unit_Built_2", false),
        (typeof(D_Trap_Binder), "OnBinderBeep", "Trap_Beep", false),
        (typeof(D_Trap_Binder), "OnBinderExplode", "Trap_Boom", false),
        (typeof(D_Trap_GoldGenerator), "OnUnitGG_ConstructedSFX_1", "Unit_Built_1", false),
        (typeof(D_Trap_GoldGenerator), "OnUnitGG_ActivateSFX_1", "GoldGenerator_Activate", false),
        (typeof(D_Trap_GoldGenerator), "OnUnitGG_ActivateSFX_2", "GoldGenerator_Retract", false),
        (typeof(Game_End_Handler), "OnClick_Ingame_GameWon_SFX", "Ingame_GameWon", false),
        (typeof(Game_End_Handler), "OnClick_Ingame_GameOver_SFX", "Ingame_GameOver", false),
        (typeof(Enemy), "OnEnemy_Death_SFX", "Enemy_Boom", false),
        (typeof(LevelSelection), "OnUIClick_Menu_SFX", "UI_Click_Menu", false),
        (typeof(MainMenu_Handler), "OnUIClick_PlayMenuSFX", "UI_Click_Menu", false),
        (typeof(MainMenu_Handler), "OnUIClick_PlayBackSFX", "UI_Back", false),
        (typeof(Levels_Handler), "OnUIClick_Menu_SFX", "UI_Click_Menu", false),
        (typeof(Levels_Handler), "OnUIClick_Ingame_SFX", "UI_Click_Ingame", false),
        (typeof(ConstructManager), "OnUIClick_UnitSelect_SFX", "UI_TurretSelect", false),
        (typeof(LayoutVisibility), "OnUIClick_UnitSelect_SFX", "UI_TurretSelect", false),
        (typeof(LayoutVisibility), "OnClick_UI_UnitsButton_Fold_SFX", "UI_UnitsButton_Fold", false),
        (typeof(LayoutVisibility), "OnClick_UI_UnitsButton_Unfold_SFX", "UI_UnitsButton_Unfold", false),
        (typeof(Audio_Options_Handler), "OnUIClick_Menu_SFX", "UI_Click_Menu", false),
        (typeof(Main_Menu_Shop_UI), "OnClick_UI_Upgrade_SFX", "UI_ClickUpgrade", false),
        (typeof(Shop_Category_UI), "OnUIClick_Back_SFX", "UI_Back", false),
        (typeof(Shop_Category_UI), "OnUIClick_Ingame_SFX", "UI_Click_Ingame", false),
        (typeof(GameManager), "OnClick_PlayGoldConversion", "UI_Gold_Conversion", false),
        (typeof(Main_Menu_Shop_UI), "OnClick_UI_GoldSpent_SFX", "UI_Gold_Spent", false),
    };

    /// <summary>
    /// Hands out row numbers starting at 1 instead of the tuples, so a failing case is named by its
    /// place in the table. The test subtracts one again: row 1 reads Catalogue[0].
    /// </summary>
    public static TheoryData<int> Rows()
    {
        var rows = new TheoryData<int>();
        for (var i = 1; i <= Catalogue.Length; i++) rows.Add(i);
        return rows;
    }

    private AudioManager _library;
    private SFX_Handler _router;

    private void Hub()
    {
        // Many rows share a clip, Unit_Built_1 for example, so the names are reduced to one
        // library entry each: 47 rows give 28 sounds.
        var names = Catalogue.Select(r => r.Clip).Distinct();
        var o = new SceneObject("Audio_Manager");
        _library = o.AddComponent<AudioManager>(m => m.sounds = names.Select(n => Entry(n, Clip(n, 1f))).ToArray());
        _router = o.AddComponent<SFX_Handler>();
        // Both components are on the object before it enters the world, so they go through their
        // first frame together, with the sounds already filled in.
        World.Add(o);
        Step();
        // Drops whatever the first frame started. Without this the exact comparisons with Started
        // could fail on sounds that no test raised.
        Device(World).ClearHistory();
    }

    [Fact]
    public void The_catalogue_has_47_rows_over_20_classes_and_28_clips()
    {
        Assert.Equal(47, Catalogue.Length);
        Assert.Equal(20, Catalogue.Select(r => r.Type).Distinct().Count());
        Assert.Equal(28, Catalogue.Select(r => r.Clip).Distinct().Count());
        // Class and event together are the key of a row. A repeated pair would make two rows test
        // the same subscription, while the row count still looked right.
        Assert.Equal(Catalogue.Length, Catalogue.Select(r => (r.Type, r.Event)).Distinct().Count());
    }

    [Theory]
    [MemberData(nameof(Rows))]
    public void Raising_a_row_s_event_once_makes_exactly_one_call_with_its_clip(int row)
    {
        var (type, name, clip, stop) = Catalogue[row - 1];
        Hub();
        // Nothing in the test assigns audioManager, so this shows the router found the library on
        // its own.
        Assert.Same(_library, _router.audioManager);

        if (stop)
        {
            // Two beamers humming: any beamer's stop silences both.
            _library.PlayOneShot(clip);
            _library.PlayOneShot(clip);
            // Serves as a control: the stop has to be selective by clip name, so this unrelated
            // sound must still be playing afterwards.
            _library.PlayOneShot("Enemy_Boom");
            // Clears the record of starts but not the sounds in progress, as the later count of
            // one playing Enemy_Boom shows. An empty Started then proves that the stop event
            // itself started nothing.
            Device(World).ClearHistory();
            SoundEvents.Raise(type, name);
            Assert.Empty(Device(World).Started);
            Assert.Equal(0, Device(World).PlayingCount(clip));
            Assert.Equal(1, Device(World).PlayingCount("Enemy_Boom"));
        }
        else
        {
            SoundEvents.Raise(type, name);
            // Compares the whole list, so a doubled subscription, which would give the clip twice,
            // fails just like a wrong clip does.
            Assert.Equal(new[] { clip }, Device(World).Started);
        }
        // A clip name that the library cannot serve without logging something would show up here,
        // even if the device record looked right.
        Assert.Empty(LogSink.Entries);
    }

    [Fact]
    public void Every_other_event_of_the_game_stays_silent()
    {
        Hub();
        var routed = Catalogue.Select(r => (r.Type, r.Event)).ToHashSet();
        // Subtracts pairs of class and event, not bare names. LayoutVisibility is routed for some
        // of its events, and its remaining ones still land in this list.
        var others = SoundEvents.All().Where(e => !routed.Contains(e)).ToList();
        // Among them the same-named events of classes the catalogue does not route for that name.
        Assert.Contains((typeof(LayoutVisibility), "OnUIClick_SetNodeEffectOn"), others);

        foreach (var (type, name) in others)
        {
            SoundEvents.Raise(type, name);
            // Catches a router that has subscribed but plays nothing, which the check on Started
            // after the loop could not see.
            Assert.DoesNotContain(SoundEvents.Subscribers(type, name), d => d.Target == _router);
        }
        Assert.Empty(Device(World).Started);
    }

    [Fact]
    public void Disabling_unsubscribes_every_row_and_enabling_again_leaves_one_subscription_each()
    {
        Hub();
        // Counts just the delegates whose target is this router, so the check is about its own
        // subscriptions and not about who else listens.
        foreach (var (type, name, _, _) in Catalogue)
            Assert.Single(SoundEvents.Subscribers(type, name), d => d.Target == _router);

        _router.Enabled = false;
        // Here the list must be empty without any filter. Subscribers returns an empty array when
        // the event field is null, which is what a delegate field becomes once its last handler is
        // removed.
        foreach (var (type, name, _, _) in Catalogue)
            Assert.Empty(SoundEvents.Subscribers(type, name));

        _router.Enabled = true;
        foreach (var (type, name, _, _) in Catalogue)
            Assert.Single(SoundEvents.Subscribers(type, name));
        // Raises the rows in table order and leaves out the stopping one, because it starts no
        // sound. The expected list is the same filtered table, so 46 starts have to match in order
        // and number.
        foreach (var (type, name, _, stop) in Catalogue)
            if (!stop) SoundEvents.Raise(type, name);
        Assert.Equal(Catalogue.Where(r => !r.Stop).Select(r => r.Clip), Device(World).Started);
    }

    [Fact]
    public void Muted_effects_are_still_called_and_heard_as_silence()
    {
        // The preference is written before Hub, so it is already in place when the manager goes
        // through its first frame.
        World.Preferences.SetInt("S_Muted", 1);
        Hub();
        SoundEvents.Raise(typeof(Enemy), "OnEnemy_Death_SFX");
        Step();
        Assert.Equal(new[] { "Enemy_Boom" }, Device(World).Started);
        // The start is recorded and the volume is zero, so muting acts on loudness and does not
        // skip the call. A change that returned early when muted would fail the line above.
        Assert.Equal(0f, Device(World).Playing.Single().Volume);
    }

    [Fact]
    public void The_hand_wired_handlers_play_their_clips()
    {
        Hub();
        // Calls the router's methods directly instead of raising events, so they must stay public,
        // parameterless and tied to these clips even if the event subscriptions change.
        _router.PlayTurretBuiltSFX_1();
        _router.PlayTurretBuiltSFX_2();
        _router.PlayTurretFireSFX_Cannon();
        _router.PlayTurretFireSFX_MissileLauncher();
        _router.PlayTurretFireSFX_AutoTurret();
        _router.PlayTurretFireSFX_PlasmaCannon();
        Assert.Equal(new[] { "Unit_Built_1", "Unit_Built_2", "Cannon_Fire", "Missile_Fire", "Auto_Fire", "Plasma_Fire" }, Device(World).Started);
    }
}
