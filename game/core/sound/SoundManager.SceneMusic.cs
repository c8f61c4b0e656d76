using CakeGame.Engine;

namespace CakeGame;

/// <summary>
/// The music a scene asks for when it loads: a clip of the manager at a volume, or (no clip) the
/// music already playing raised back to a volume.
/// </summary>
public sealed record SceneMusic(Func<SoundManager, AudioClip?>? clip, float maxVolume);

public sealed partial class SoundManager
{
    /// <summary>
    /// Music by scene name, started as the scene loads. Scenes not listed keep what plays: the
    /// first baking steps go on with the music of the ones before, and the ingredient step and the
    /// decoration screen switch music themselves at their own moments.
    /// </summary>
    public readonly Dictionary<string, SceneMusic> sceneMusic = new(StringComparer.Ordinal)
    {
        [MyConstant.sceneMainMenu] = new(m => m.clipBg, 1f),
        [MyConstant.sceneCutAndCatchCake] = new(null, 1f),
        [MyConstant.sceneCutCake] = new(m => m.clipBgCutCake, 0.5f),
        [MyConstant.sceneSmashCockroaches] = new(m => m.clipBgSmashCoachroach, 0.5f),
        [MyConstant.sceneChickenJump] = new(m => m.clipBgChickenJump, 1f),
        [MyConstant.sceneFindEgg] = new(m => m.clipBgFindEgg, 1f),
        [MyConstant.sceneCatchEgg] = new(m => m.clipBgCatchEgg, 0.7f),
    };

    /// <summary>Starts the music <see cref="sceneMusic"/> gives for <paramref name="sceneName"/>;
    /// false (and nothing changes) for a scene it does not list.</summary>
    public bool PlayMusicForScene(string sceneName)
    {
        if (!sceneMusic.TryGetValue(sceneName, out var music)) return false;
        if (music.clip is null) FadeMusic(music.maxVolume, SceneFadeSeconds);
        else PlayBgSound(music.clip(this), music.maxVolume);
        return true;
    }

    private void OnSceneLoaded(Scene scene)
    {
        if (!ReferenceEquals(ManagerSlots.Get<SoundManager>(), this)) return;
        PrepareSceneClips(scene.name);
        if (playMusicOnSceneLoad) PlayMusicForScene(scene.name);
    }
}
