/*
 * Connects static events raised by turrets, traps, projectiles, enemies, menus and the shop to
 * named entries of the AudioManager on the same object. An event carries no arguments, so which
 * event was raised decides the sound: the raiser's call runs the subscribed method here at once,
 * and that method passes a fixed name to PlayOneShot, PlayLooped or Stop, where it is matched to
 * an entry. The only state is the audioManager reference, which has to be set before the first
 * event arrives. OnEnable and OnDisable mirror each other line for line, so a new sound needs a
 * line in both, a method, and an entry with exactly that name.
 */
using Brastel_MainMenu;
using Siegeline.Engine;

namespace ShopSystem;

/// <summary>
/// The one subscriber of every sound event of the game: it turns each into a call of the
/// sound library on the same object. It lives on the persistent hub, so it subscribes once
/// and stays subscribed through every scene; the classes that raise the events never need
/// to know the audio exists.
/// </summary>
public class SFX_Handler : Behaviour
{
    /// <summary>
    /// The play and stop methods use this without a null check, so an AudioManager has to sit on
    /// the same object. Were it null, the exception would surface in the code that raised the
    /// event, and subscribers later in that event's list would not run.
    /// </summary>
    public AudioManager audioManager;

    /// <summary>
    /// Looks the manager up on this object, which replaces anything assigned to the public field
    /// beforehand.
    /// </summary>
    protected override void Awake() => audioManager = GetComponent<AudioManager>();

    /// <summary>
    /// The events are static, so each += puts this instance on a list that outlives any scene and
    /// keeps the component reachable. Adding does not check for duplicates: two runs without an
    /// OnDisable between them would give two PlayOneShot calls for one shot.
    /// </summary>
    protected override void OnEnable()
    {
        // Each weapon has its own event, so no handler has to ask which turret fired. A new weapon
        // needs its own line here and the matching one in OnDisable.
        D_Unit_Turret.OnUnitTurret_Cannon_Fire += PlaySoundFX_UnitTurret_Cannon;
        D_Unit_Turret.OnUnitTurret_MissileLauncher_Fire += PlaySoundFX_UnitTurret_MissileLauncher;
        D_Unit_Turret.OnUnitTurret_AutoTurret_Fire += PlaySoundFX_UnitTurret_AutoTurret;
        D_Unit_Turret.OnUnitTurret_PlasmaCannon_Fire += PlaySoundFX_UnitTurret_PlasmaCannon;
        D_Unit_Turret.OnUnitTurret_ConstructedSFX_1 += PlayUnitConstructionSFX_1;
        D_Unit_Turret.OnUnitTurret_ConstructedSFX_2 += PlayUnitConstructionSFX_2;
        // The beamer is the one unit with a start and a stop event, because its sound lasts as
        // long as the beam; the other units' sounds are one-shots that run out by themselves.
        D_Unit_Turret_LaserBeamer.OnUnitTurret_LaserBeamer_Fire += PlaySoundFX_UnitTurret_LaserBeamer;
        D_Unit_Turret_LaserBeamer.OnUnitTurret_LaserBeamer_Stop += StopSoundFX_UnitTurret_LaserBeamer;
        D_Unit_Turret_LaserBeamer.OnUnitTurret_ConstructedSFX_1 += PlayUnitConstructionSFX_1;
        D_Unit_Turret_LaserBeamer.OnUnitTurret_ConstructedSFX_2 += PlayUnitConstructionSFX_2;
        D_Unit_Buffer.OnUnitTurret_ConstructedSFX_1 += PlayUnitConstructionSFX_1;
        D_Unit_Buffer.OnBuffer_IdleSFX += PlaySoundFX_UnitTurret_Buffer;
        Bullet.OnBulletImpact_Bullet += PlayBulletImpact_SFX;
        Bullet.OnBulletImpact_Missile += PlayMissileImpact_SFX;
        Bullet.OnBulletImpact_BulletAuto += PlayBulletAutoImpact_SFX;
        Plasma_EFX.OnPlasmaBoomSFX += PlayPlasmaBoom_SFX;
        D_Trap_Mine.OnMineExplode += PlayTrap_Mine_ExplodeSFX;
        D_Trap_Mine.OnUnitTrap_ConstructedSFX_1 += PlayUnitConstructionSFX_1;
        D_Trap_Mine.OnUnitTrap_ConstructedSFX_2 += PlayUnitConstructionSFX_2;
        D_Trap_AntiShield.OnAntiShieldMineExplode += PlayTrap_AntiShieldMine_ExplodeSFX;
        D_Trap_AntiShield.OnUnitTrap_ConstructedSFX_1 += PlayUnitConstructionSFX_1;
        D_Trap_AntiShield.OnUnitTrap_ConstructedSFX_2 += PlayUnitConstructionSFX_2;
        D_Trap_Binder.OnUnitTrap_ConstructedSFX_1 += PlayUnitConstructionSFX_1;
        D_Trap_Binder.OnUnitTrap_ConstructedSFX_2 += PlayUnitConstructionSFX_2;
        D_Trap_Binder.OnBinderBeep += PlayTrap_Binder_BeepSFX;
        D_Trap_Binder.OnBinderExplode += PlayTrap_Binder_ExplodeSFX;
        D_Trap_GoldGenerator.OnUnitGG_ConstructedSFX_1 += PlayUnitConstructionSFX_1;
        D_Trap_GoldGenerator.OnUnitGG_ActivateSFX_1 += PlayTrap_GoldGenerator_ActivateSFX_1;
        D_Trap_GoldGenerator.OnUnitGG_ActivateSFX_2 += PlayTrap_GoldGenerator_ActivateSFX_2;
        Game_End_Handler.OnClick_Ingame_GameWon_SFX += Play_GameWon_SFX;
        Game_End_Handler.OnClick_Ingame_GameOver_SFX += Play_GameOver_SFX;
        Enemy.OnEnemy_Death_SFX += Play_EnemyDeath_SFX;
        LevelSelection.OnUIClick_Menu_SFX += Play_UI_ClickMenu_SFX;
        MainMenu_Handler.OnUIClick_PlayMenuSFX += Play_UI_ClickMenu_SFX;
        MainMenu_Handler.OnUIClick_PlayBackSFX += Play_MainMenu_Back_SFX;
        Levels_Handler.OnUIClick_Menu_SFX += Play_UI_ClickMenu_SFX;
        Levels_Handler.OnUIClick_Ingame_SFX += Play_UI_Click_Ingame_SFX;
        ConstructManager.OnUIClick_UnitSelect_SFX += Play_UI_UnitSelect_SFX;
        LayoutVisibility.OnUIClick_UnitSelect_SFX += Play_UI_UnitSelect_SFX;
        LayoutVisibility.OnClick_UI_UnitsButton_Fold_SFX += Play_UI_UnitsButton_Fold_SFX;
        LayoutVisibility.OnClick_UI_UnitsButton_Unfold_SFX += Play_UI_UnitsButton_Unfold_SFX;
        // Raised before the options panel has the manager re-read the mute setting. As events run
        // synchronously, the click is started under the old setting: heard when muting, started on
        // a still muted source when unmuting.
        Audio_Options_Handler.OnUIClick_Menu_SFX += Play_UI_ClickMenu_SFX;
        Main_Menu_Shop_UI.OnClick_UI_Upgrade_SFX += Play_UI_ClickUpgrade_SFX;
        Shop_Category_UI.OnUIClick_Back_SFX += Play_MainMenu_Back_SFX;
        Shop_Category_UI.OnUIClick_Ingame_SFX += Play_UI_Click_Ingame_SFX;
        GameManager.OnClick_PlayGoldConversion += Play_GoldConversion_SFX;
        Main_Menu_Shop_UI.OnClick_UI_GoldSpent_SFX += Play_GoldSpent_SFX;
    }

    /// <summary>
    /// Removes exactly what OnEnable added; -= matches on instance and method, so each pair must
    /// name the same method. A line left out here would keep playing its sound while the component
    /// is disabled, and would play it twice after the next enable.
    /// </summary>
    protected override void OnDisable()
    {
        D_Unit_Turret.OnUnitTurret_Cannon_Fire -= PlaySoundFX_UnitTurret_Cannon;
        D_Unit_Turret.OnUnitTurret_MissileLauncher_Fire -= PlaySoundFX_UnitTurret_MissileLauncher;
        D_Unit_Turret.OnUnitTurret_AutoTurret_Fire -= PlaySoundFX_UnitTurret_AutoTurret;
        D_Unit_Turret.OnUnitTurret_PlasmaCannon_Fire -= PlaySoundFX_UnitTurret_PlasmaCannon;
        D_Unit_Turret.OnUnitTurret_ConstructedSFX_1 -= PlayUnitConstructionSFX_1;
        D_Unit_Turret.OnUnitTurret_ConstructedSFX_2 -= PlayUnitConstructionSFX_2;
        D_Unit_Turret_LaserBeamer.OnUnitTurret_LaserBeamer_Fire -= PlaySoundFX_UnitTurret_LaserBeamer;
        D_Unit_Turret_LaserBeamer.OnUnitTurret_LaserBeamer_Stop -= StopSoundFX_UnitTurret_LaserBeamer;
        D_Unit_Turret_LaserBeamer.OnUnitTurret_ConstructedSFX_1 -= PlayUnitConstructionSFX_1;
        D_Unit_Turret_LaserBeamer.OnUnitTurret_ConstructedSFX_2 -= PlayUnitConstructionSFX_2;
        D_Unit_Buffer.OnUnitTurret_ConstructedSFX_1 -= PlayUnitConstructionSFX_1;
        D_Unit_Buffer.OnBuffer_IdleSFX -= PlaySoundFX_UnitTurret_Buffer;
        Bullet.OnBulletImpact_Bullet -= PlayBulletImpact_SFX;
        Bullet.OnBulletImpact_Missile -= PlayMissileImpact_SFX;
        Bullet.OnBulletImpact_BulletAuto -= PlayBulletAutoImpact_SFX;
        Plasma_EFX.OnPlasmaBoomSFX -= PlayPlasmaBoom_SFX;
        D_Trap_Mine.OnMineExplode -= PlayTrap_Mine_ExplodeSFX;
        D_Trap_Mine.OnUnitTrap_ConstructedSFX_1 -= PlayUnitConstructionSFX_1;
        D_Trap_Mine.OnUnitTrap_ConstructedSFX_2 -= PlayUnitConstructionSFX_2;
        D_Trap_AntiShield.OnAntiShieldMineExplode -= PlayTrap_AntiShieldMine_ExplodeSFX;
        D_Trap_AntiShield.OnUnitTrap_ConstructedSFX_1 -= PlayUnitConstructionSFX_1;
        D_Trap_AntiShield.OnUnitTrap_ConstructedSFX_2 -= PlayUnitConstructionSFX_2;
        D_Trap_Binder.OnUnitTrap_ConstructedSFX_1 -= PlayUnitConstructionSFX_1;
        D_Trap_Binder.OnUnitTrap_ConstructedSFX_2 -= PlayUnitConstructionSFX_2;
        D_Trap_Binder.OnBinderBeep -= PlayTrap_Binder_BeepSFX;
        D_Trap_Binder.OnBinderExplode -= PlayTrap_Binder_ExplodeSFX;
        D_Trap_GoldGenerator.OnUnitGG_ConstructedSFX_1 -= PlayUnitConstructionSFX_1;
        D_Trap_GoldGenerator.OnUnitGG_ActivateSFX_1 -= PlayTrap_GoldGenerator_ActivateSFX_1;
        D_Trap_GoldGenerator.OnUnitGG_ActivateSFX_2 -= PlayTrap_GoldGenerator_ActivateSFX_2;
        Game_End_Handler.OnClick_Ingame_GameWon_SFX -= Play_GameWon_SFX;
        Game_End_Handler.OnClick_Ingame_GameOver_SFX -= Play_GameOver_SFX;
        Enemy.OnEnemy_Death_SFX -= Play_EnemyDeath_SFX;
        LevelSelection.OnUIClick_Menu_SFX -= Play_UI_ClickMenu_SFX;
        MainMenu_Handler.OnUIClick_PlayMenuSFX -= Play_UI_ClickMenu_SFX;
        MainMenu_Handler.OnUIClick_PlayBackSFX -= Play_MainMenu_Back_SFX;
        Levels_Handler.OnUIClick_Menu_SFX -= Play_UI_ClickMenu_SFX;
        Levels_Handler.OnUIClick_Ingame_SFX -= Play_UI_Click_Ingame_SFX;
        ConstructManager.OnUIClick_UnitSelect_SFX -= Play_UI_UnitSelect_SFX;
        LayoutVisibility.OnUIClick_UnitSelect_SFX -= Play_UI_UnitSelect_SFX;
        LayoutVisibility.OnClick_UI_UnitsButton_Fold_SFX -= Play_UI_UnitsButton_Fold_SFX;
        LayoutVisibility.OnClick_UI_UnitsButton_Unfold_SFX -= Play_UI_UnitsButton_Unfold_SFX;
        Audio_Options_Handler.OnUIClick_Menu_SFX -= Play_UI_ClickMenu_SFX;
        Main_Menu_Shop_UI.OnClick_UI_Upgrade_SFX -= Play_UI_ClickUpgrade_SFX;
        Shop_Category_UI.OnUIClick_Back_SFX -= Play_MainMenu_Back_SFX;
        Shop_Category_UI.OnUIClick_Ingame_SFX -= Play_UI_Click_Ingame_SFX;
        GameManager.OnClick_PlayGoldConversion -= Play_GoldConversion_SFX;
        Main_Menu_Shop_UI.OnClick_UI_GoldSpent_SFX -= Play_GoldSpent_SFX;
    }

    // ---- Turrets ----
    public void PlaySoundFX_UnitTurret_Cannon() => audioManager.PlayOneShot("Cannon_Fire");
    public void PlaySoundFX_UnitTurret_MissileLauncher() => audioManager.PlayOneShot("Missile_Fire");
    public void PlaySoundFX_UnitTurret_AutoTurret() => audioManager.PlayOneShot("Auto_Fire");
    public void PlaySoundFX_UnitTurret_PlasmaCannon() => audioManager.PlayOneShot("Plasma_Fire");
    /// <summary>
    /// Shared by seven classes: both turret kinds, the buffer, the three exploding or binding traps
    /// and the gold generator. Changing the name here changes the build sound of them all.
    /// </summary>
    public void PlayUnitConstructionSFX_1() => audioManager.PlayOneShot("Unit_Built_1");
    /// <summary>
    /// Five classes reach this one; the buffer and the gold generator are connected only to the
    /// first construction sound.
    /// </summary>
    public void PlayUnitConstructionSFX_2() => audioManager.PlayOneShot("Unit_Built_2");

    // The beam's hum is one looping voice that every beamer shares: it sounds for as long as a
    // beam burns, a second beam joins it rather than restarting it, and a stop silences it.
    public void PlaySoundFX_UnitTurret_LaserBeamer() => audioManager.PlayLooped("LaserBeamer_Fire");
    /// <summary>
    /// Looks up the same name as the play method above, and the two must stay equal or the hum
    /// would go on after the stop. Once stopped, the voice stays silent until the next fire event,
    /// which starts it from the beginning.
    /// </summary>
    public void StopSoundFX_UnitTurret_LaserBeamer() => audioManager.Stop("LaserBeamer_Fire");
    /// <summary>
    /// A one-shot although the event is called idle: each raise layers a new copy over those still
    /// sounding, so the pace is set by the raiser.
    /// </summary>
    public void PlaySoundFX_UnitTurret_Buffer() => audioManager.PlayOneShot("Buffer_Activate");

    // ---- Impacts ----
    private void PlayBulletImpact_SFX() => audioManager.PlayOneShot("Bullet_Boom");
    /// <summary>
    /// The impact methods are private because only the delegates made in OnEnable call them.
    /// </summary>
    private void PlayMissileImpact_SFX() => audioManager.PlayOneShot("Missile_Boom");
    private void PlayBulletAutoImpact_SFX() => audioManager.PlayOneShot("Bullet_Auto_Boom");
    private void PlayPlasmaBoom_SFX() => audioManager.PlayOneShot("Plasma_Boom");

    // ---- Traps ----
    public void PlayTrap_Mine_ExplodeSFX() => audioManager.PlayOneShot("Trap_Boom");
    /// <summary>
    /// The mine, the anti-shield mine and the binder name the same entry but keep separate methods,
    /// so one of them can be given its own sound without touching the subscriptions.
    /// </summary>
    public void PlayTrap_AntiShieldMine_ExplodeSFX() => audioManager.PlayOneShot("Trap_Boom");
    public void PlayTrap_Binder_BeepSFX() => audioManager.PlayOneShot("Trap_Beep");
    public void PlayTrap_Binder_ExplodeSFX() => audioManager.PlayOneShot("Trap_Boom");
    public void PlayTrap_GoldGenerator_ActivateSFX_1() => audioManager.PlayOneShot("GoldGenerator_Activate");
    /// <summary>
    /// The second activation event plays the retract sound, not another activation, so swapping the
    /// two subscriptions would reverse the sounds.
    /// </summary>
    public void PlayTrap_GoldGenerator_ActivateSFX_2() => audioManager.PlayOneShot("GoldGenerator_Retract");

    // ---- Level end, enemies, interface ----
    private void Play_GameWon_SFX() => audioManager.PlayOneShot("Ingame_GameWon");
    /// <summary>
    /// Nothing here guards against repeats: like the win sound, this is layered once per raise, so
    /// the event should come once per level end.
    /// </summary>
    private void Play_GameOver_SFX() => audioManager.PlayOneShot("Ingame_GameOver");
    /// <summary>
    /// Deaths are not merged or limited: ten enemies dying in one frame make ten calls, and the
    /// copies overlap.
    /// </summary>
    private void Play_EnemyDeath_SFX() => audioManager.PlayOneShot("Enemy_Boom");
    /// <summary>
    /// Serves four classes: level selection, main menu, level flow and the audio options.
    /// </summary>
    private void Play_UI_ClickMenu_SFX() => audioManager.PlayOneShot("UI_Click_Menu");
    /// <summary>
    /// Also used for the back button of the shop categories, not just the main menu.
    /// </summary>
    private void Play_MainMenu_Back_SFX() => audioManager.PlayOneShot("UI_Back");
    private void Play_UI_Click_Ingame_SFX() => audioManager.PlayOneShot("UI_Click_Ingame");
    private void Play_UI_UnitSelect_SFX() => audioManager.PlayOneShot("UI_TurretSelect");
    private void Play_UI_UnitsButton_Fold_SFX() => audioManager.PlayOneShot("UI_UnitsButton_Fold");
    private void Play_UI_UnitsButton_Unfold_SFX() => audioManager.PlayOneShot("UI_UnitsButton_Unfold");
    private void Play_UI_ClickUpgrade_SFX() => audioManager.PlayOneShot("UI_ClickUpgrade");
    private void Play_GoldConversion_SFX() => audioManager.PlayOneShot("UI_Gold_Conversion");
    /// <summary>
    /// A different entry from the upgrade click, so when the shop raises both events the two sounds
    /// are heard together.
    /// </summary>
    private void Play_GoldSpent_SFX() => audioManager.PlayOneShot("UI_Gold_Spent");

    // ---- Not subscribed: for controls and animation events wired by hand ----
    public void PlayTurretBuiltSFX_1() => audioManager.PlayOneShot("Unit_Built_1");
    /// <summary>
    /// These repeat the entry names of the subscribed methods, so renaming an entry means changing
    /// both places. Wiring one to something that also raises the matching event would play the
    /// sound twice.
    /// </summary>
    public void PlayTurretBuiltSFX_2() => audioManager.PlayOneShot("Unit_Built_2");
    public void PlayTurretFireSFX_Cannon() => audioManager.PlayOneShot("Cannon_Fire");
    public void PlayTurretFireSFX_MissileLauncher() => audioManager.PlayOneShot("Missile_Fire");
    public void PlayTurretFireSFX_AutoTurret() => audioManager.PlayOneShot("Auto_Fire");
    /// <summary>
    /// The beamer and the buffer have no counterpart in this group; their sounds are reached
    /// through the public methods in the turret section.
    /// </summary>
    public void PlayTurretFireSFX_PlasmaCannon() => audioManager.PlayOneShot("Plasma_Fire");
}
