using System.Numerics;
using ShopSystem;
using Siegeline.Content.Sounds;
using Siegeline.Engine;

namespace Siegeline.Content;

/// <summary>The persistent audio hub: the sound library with its router, and the music.</summary>
public static class AudioHubTemplate
{
    /// <summary>The fade length of the music manager; a swap takes about half of it.</summary>
    public const float TimeToFade = 1f;

    // Every entry is 2D: all sources sit on the hub, not on the turret that fired, so a
    // positioned entry would only get quieter with the camera's distance from the hub. The two
    // positions are kept for an entry a designer wants to blend into 3D later.
    public static readonly Vector3 MenuPosition = new(0f, 0f, 0f);
    public static readonly Vector3 LevelPosition = new(0f, 12f, 0f);

    // Trims on top of each recipe's own loudness: what fires often is kept down, so a full
    // battlefield does not drown the explosions and the interface.
    private static readonly (string Name, float Volume)[] EffectVolumes =
    {
        ("Cannon_Fire", 0.7f), ("Missile_Fire", 0.6f), ("Auto_Fire", 0.35f), ("Plasma_Fire", 0.55f),
        ("Unit_Built_1", 0.7f), ("Unit_Built_2", 0.7f), ("LaserBeamer_Fire", 0.45f), ("Buffer_Activate", 0.5f),
        ("Bullet_Boom", 0.5f), ("Missile_Boom", 0.7f), ("Bullet_Auto_Boom", 0.35f), ("Plasma_Boom", 0.6f),
        ("Trap_Boom", 0.85f), ("Trap_Beep", 0.6f), ("GoldGenerator_Activate", 0.6f), ("GoldGenerator_Retract", 0.5f),
        ("Ingame_GameWon", 0.9f), ("Ingame_GameOver", 0.9f), ("Enemy_Boom", 0.6f),
        ("UI_Click_Menu", 0.8f), ("UI_Back", 0.8f), ("UI_Click_Ingame", 0.8f), ("UI_TurretSelect", 0.8f),
        ("UI_UnitsButton_Fold", 0.8f), ("UI_UnitsButton_Unfold", 0.8f), ("UI_ClickUpgrade", 0.8f),
        ("UI_Gold_Conversion", 0.8f), ("UI_Gold_Spent", 0.8f),
    };

    /// <summary>The one effect that plays as a loop rather than a one-shot.</summary>
    public const string LoopedEffect = "LaserBeamer_Fire";

    public static Template Create() => new("Audio_Hub", root =>
    {
        root.Transform.LocalPosition = MenuPosition;
        root.AddComponent<AudioHub_LevelPosition>(p =>
        {
            p.mainMenuScene_Pos = MenuPosition;
            p.gameplayScenes_Pos = LevelPosition;
        });

        var library = root.AddChild("Audio_Manager");
        library.AddComponent<AudioManager>(m => m.sounds = EffectEntries());
        library.AddComponent<SFX_Handler>();

        var music = root.AddChild("Music_Manager");
        var manager = music.AddComponent<MusicManager>(m =>
        {
            m.musicList = new[] { Track(Themes.MainMenu), Track(Themes.Battle) };
            m.timeToFade = TimeToFade;
        });
        music.AddComponent<Music_Handler>(h => h.musicManager = manager);
    });

    /// <summary>A fresh list for each hub (the entries keep their sources), sharing the rendered clips.</summary>
    public static Sound[] EffectEntries()
    {
        var entries = new Sound[EffectVolumes.Length];
        for (var i = 0; i < entries.Length; i++)
        {
            var (name, volume) = EffectVolumes[i];
            entries[i] = new Sound
            {
                name = name,
                clip = SoundLibrary.Clip(name),
                volume = volume,
                pitch = 1f,
                spatialBlend = 0f,
                volumeRolloff = Sound.VolumeRolloff.LogarithmicRolloff,
                minDistance = 5f,
                maxDistance = 60f,
                // The beam's hum lasts as long as the beam: its clip loops seamlessly.
                loop = name == LoopedEffect,
                mute = false,
            };
        }
        return entries;
    }

    // The fades drive the themes' volume from 0 to 1; how loud "1" is was settled in the mix.
    private static Sound Track(string name) => new()
    {
        name = name,
        clip = SoundLibrary.Clip(name),
        volume = 1f,
        pitch = 1f,
        loop = true,
        mute = false,
    };
}
