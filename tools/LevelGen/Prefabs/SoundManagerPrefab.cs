/*
 * Builds the one prefab that carries the sound manager component, its effects source and a child
 * with a looping music source. `Build` fills the component's fields from `Effects` and wraps the
 * result with `Parts.Prefab`.
 */
using System.Text.Json.Nodes;
using static HushHouse.Tools.LevelGen.Output.SceneObjects;

namespace HushHouse.Tools.LevelGen.Prefabs;

/// <summary>The game's sound manager every scene places: effects on its own source, music on a looping child.</summary>
public static class SoundManagerPrefab
{
    /// <summary>
    /// Each entry serves as both field name and clip name, so a clip named differently from its
    /// field can't be listed here and needs its own line, as `MMMusic` has.
    /// </summary>
    static readonly string[] Effects =
    [
        "BTNClickSFX", "GameOverSFX", "GameCmpltSFX", "GrannyScreamSFX", "GirlScreamSFX", "SpraySFX", "GrandpaFallingSFX", "RunningSFX",
        "ShiveringSFX", "OhMyGodSFX", "CutSceneMusicSFX", "EnemySoundSFX", "DoorSoundSFX", "NoiseSoundSFX",
    ];

    public static (string Name, JsonObject Document) Build()
    {
        // `_audioSource` names the Music child created below, so the two names must match.
        var manager = C("GTSoundManager", new { _audioSource = "Music", MMMusic = "MMMUSIC", GPMusic = "GPMusic" });
        foreach (var e in Effects) manager[e] = e;
        return ("Level_SoundManager", Parts.Prefab(O("SoundManager", comps: [
            C("AudioSource", new { PlayOnAwake = false, Group = "Effects", Volume = 0.9 }),
            manager,
        ], children: [O("Music", comps: [C("AudioSource", new { PlayOnAwake = false, Group = "Music", Loop = true, Volume = 0.6 })])]),
            "The sound manager every scene places: its clips by the names the game plays them by."));
    }
}
