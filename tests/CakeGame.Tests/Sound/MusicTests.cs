/*
 * Tests the background music of SoundManager: its start, its two-second fades, the choice of music
 * per scene, and its survival across scene loads. Most tests drive a SoundKit and call the manager
 * directly; the last two load registered scenes in a GameTestRuntime, so that the manager reacts
 * to the load by itself. Two rules recur: music already playing is not started again, and
 * volumeBgSound follows the volume of the source.
 */
using CakeGame.Engine;

namespace CakeGame.Tests.Sound;

public class MusicTests
{
    [Fact]
    public void TheHomeMusicStartsWithTheManagerWhenSoundIsOn()
    {
        using var on = new SoundKit(1);
        var music = Assert.Single(on.StartedWith);
        Assert.Equal(("bgHome", true), (music.clip, music.loop));
        Assert.Equal("Music", music.source);

        // With sound off the home clip is still assigned to the source, only not started.
        using var off = new SoundKit(0);
        Assert.Empty(off.StartedWith);
        Assert.Same(off.Manager.clipBg, off.Manager.bgSound.clip);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)] // paused game: the music fade still runs on real time
    public void MusicFadesDownForASceneChangeAndUpAgainOverTwoSeconds(float timeScale)
    {
        using var k = new SoundKit();
        var m = k.Manager;
        Time.timeScale = timeScale;

        m.DownVolumeWhenLoadOtherScene();
        k.RunSeconds(1f);
        // Halfway through a two-second fade the volume is near 0.5; the range leaves room for
        // frame steps.
        Assert.InRange(m.bgSound.volume, 0.4f, 0.6f);
        Assert.Equal(m.bgSound.volume, m.volumeBgSound, 3);
        k.RunSeconds(1.1f);
        Assert.Equal(0f, m.bgSound.volume);
        Assert.Equal(0f, m.volumeBgSound);
        Assert.True(m.bgSound.isPlaying); // silent, not stopped

        m.UpVolumeWhenLoadOtherScene();
        k.RunSeconds(0.5f);
        // A quarter of the way up, 0.5 s of 2 s, gives about 0.25. The next 1.6 s bring the total
        // to 2.1 s, just past the end.
        Assert.InRange(m.bgSound.volume, 0.15f, 0.35f);
        k.RunSeconds(1.6f);
        Assert.Equal(1f, m.volumeBgSound);
        Assert.Equal(1f, m.bgSound.volume);
        Assert.Empty(k.Played); // the same music all along, never restarted
    }

    /// <summary>
    /// The new request has to replace the running fade. If the old one carried on, the volume would
    /// end at 0 instead of 0.5.
    /// </summary>
    [Fact]
    public void ANewSceneMusicOverridesAFadeDownStillRunning()
    {
        using var k = new SoundKit();
        var m = k.Manager;
        m.DownVolumeWhenLoadOtherScene();
        k.RunSeconds(0.5f);
        m.PlayBgSound(m.clipBgSmashCoachroach, 0.5f);
        k.RunSeconds(2.1f);
        Assert.Equal(0.5f, m.bgSound.volume, 3);
        Assert.Equal(0.5f, m.volumeBgSound, 3);
        var p = Assert.Single(k.Played);
        Assert.Equal(("bgSmashCoachRoach", true), (p.clip, p.loop));
    }

    [Fact]
    public void AskingAgainForTheMusicThatPlaysDoesNotRestartIt()
    {
        using var k = new SoundKit();
        var m = k.Manager;
        k.RunSeconds(3f);
        float at = m.bgSound.time;
        // Another field is passed here, so the decision not to restart has to rest on the tune and
        // not on the field it came from.
        m.PlayBgSound(m.clipBgDesignCake, 0.5f); // the same home tune, quieter
        k.Step();
        Assert.Empty(k.Played);
        // A restart would put the position back near zero, far below the three seconds already
        // played.
        Assert.True(m.bgSound.time >= at);
    }

    [Theory]
    [InlineData(MyConstant.sceneMainMenu, "bgHome", 1f)]
    [InlineData(MyConstant.sceneCutCake, "bgCutCake", 0.5f)]
    [InlineData(MyConstant.sceneSmashCockroaches, "bgSmashCoachRoach", 0.5f)]
    [InlineData(MyConstant.sceneChickenJump, "bgChickenJump", 1f)]
    [InlineData(MyConstant.sceneFindEgg, "bgChooseBaking_FireCake", 1f)]
    [InlineData(MyConstant.sceneCatchEgg, "bgCatchEgg", 0.7f)]
    [InlineData(MyConstant.sceneCutAndCatchCake, "bgHome", 1f)] // keeps what plays, back to full volume
    public void EachSceneGetsItsMusic(string scene, string clip, float volume)
    {
        using var k = new SoundKit();
        var m = k.Manager;
        // Fading to silence first, as a scene change does, means that the final volume must come
        // from PlayMusicForScene. Without it the last case, which keeps its clip at full volume,
        // would pass even if nothing happened.
        m.DownVolumeWhenLoadOtherScene();
        k.RunSeconds(2.1f);
        Assert.True(m.PlayMusicForScene(scene));
        k.RunSeconds(2.1f);
        Assert.Equal(clip, m.bgSound.clip?.name);
        Assert.True(m.bgSound.isPlaying);
        Assert.Equal(volume, m.bgSound.volume, 3);
    }

    [Theory]
    [InlineData(MyConstant.sceneChooseBakingmaterial)]
    [InlineData(MyConstant.scenePourIntoBowl)]
    [InlineData(MyConstant.sceneMixBakingMaterial)]
    public void BakingStepsKeepTheMusicThatPlays(string scene)
    {
        using var k = new SoundKit();
        var m = k.Manager;
        // Uses a tune other than the home music, so a fall back to the home music would be
        // noticed.
        m.PlayBgSound(m.clipChooseBakingToFireCakeComplete, 1f);
        k.Step();
        // False means that the scene has no music of its own and that the current tune was left
        // alone.
        Assert.False(m.PlayMusicForScene(scene));
        k.Step();
        Assert.Equal("bgChooseBaking_FireCake", m.bgSound.clip?.name);
    }

    [Fact]
    public void LoadingASceneSwitchesToItsMusic()
    {
        // Registration is static, so fresh names keep these scenes apart from those of other
        // tests.
        string boot = "SoundTests.Boot." + Guid.NewGuid().ToString("N"), game = "SoundTests.Game." + Guid.NewGuid().ToString("N");
        using var t = new GameTestRuntime();
        SceneManager.Register(boot, _ => new GameObject("SoundManager").AddComponent<SoundManager>());
        SceneManager.Register(game, _ => new GameObject("board"));
        // Set before the boot scene loads, because the manager starts its music as it comes up.
        t.Runtime.Prefs.SetInt(MyConstant.keySound, 1);
        t.Runtime.LoadSceneNow(boot);
        t.Step();
        var m = SoundManager.instance;
        // The function receives the manager and picks the clip from it; 0.8 is the target volume.
        m.sceneMusic[game] = new SceneMusic(x => x.clipBgChickenJump, 0.8f);

        t.Runtime.LoadSceneNow(game);
        t.Runtime.RunSeconds(2.1f);
        Assert.Equal("bgChickenJump", m.bgSound.clip?.name);
        Assert.True(m.bgSound.isPlaying);
        Assert.Equal(0.8f, m.bgSound.volume, 3);

        m.playMusicOnSceneLoad = false;
        // Names a different clip, so that the reload would audibly switch music if the flag were
        // ignored.
        m.sceneMusic[game] = new SceneMusic(x => x.clipBgCutCake, 1f);
        t.Runtime.LoadSceneNow(game);
        t.Step();
        Assert.Equal("bgChickenJump", m.bgSound.clip?.name);
    }

    /// <summary>
    /// Reloading the boot scene creates another manager each time. The newcomer has to remove
    /// itself, or two would play the same tune on top of each other.
    /// </summary>
    [Fact]
    public void ASecondManagerDestroysItselfAndTheFirstPlaysOnThroughAReload()
    {
        string boot = "SoundTests.Boot." + Guid.NewGuid().ToString("N");
        using var t = new GameTestRuntime();
        SceneManager.Register(boot, _ => new GameObject("SoundManager").AddComponent<SoundManager>());
        t.Runtime.Prefs.SetInt(MyConstant.keySound, 1);
        t.Runtime.LoadSceneNow(boot);
        t.Step();
        var first = SoundManager.instance;
        t.Runtime.RunSeconds(1f);

        t.Runtime.LoadSceneNow(boot);
        t.Runtime.RunSeconds(0.5f);
        Assert.Same(first, SoundManager.instance);
        Assert.True(first != null);
        Assert.Single(t.Runtime.GetSystem<AudioSystem>().Played, p => p.clip == "bgHome"); // not started again
        Assert.True(first.bgSound.isPlaying);
        // One second before the reload and half a second after it add up only if the music was not
        // restarted.
        Assert.True(first.bgSound.time > 1f);
        Assert.Single(EngineObject.FindObjectsOfType<SoundManager>());
    }
}
