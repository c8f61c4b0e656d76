/*
 * Covers how SoundManager plays effects and loops: the sound setting, the normal and double speed
 * groups, separate volumes, missing clips and random picks. A test builds a SoundKit, optionally
 * with a value for the sound setting, makes requests on its Manager and steps the game before it
 * reads what was played. Fast effects have a source of their own, audioSourceX2, and several tests
 * depend on that split.
 */
using CakeGame.Engine;

namespace CakeGame.Tests.Sound;

public class EffectTests
{
    /// <summary>
    /// Only the exact value 1 lets sounds start; 0, an absent setting and any other number, such as
    /// 2, keep everything silent.
    /// </summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(null, false)] // absent: the game manager writes the default before anything plays
    [InlineData(2, false)]
    public void EffectsMusicAndLoopsStartOnlyWhileTheSettingIs1(int? setting, bool heard)
    {
        using var k = new SoundKit(setting);
        var m = k.Manager;
        m.PlayAudioClip(m.click);
        m.PlayRandom(m.smashCockroach);
        m.PlayAudioSource(m.audioSourceMixBowl, m.mixButter, true);
        m.PlayBgSound(m.clipBgCatchEgg, 0.7f);
        k.Step();

        var clips = k.Played.Select(p => p.clip).ToList();
        if (heard)
        {
            Assert.Contains("click", clips);
            // Matched by prefix because the variant is picked at random.
            Assert.Contains(clips, c => c.StartsWith("smashCockroach_", StringComparison.Ordinal));
            Assert.Contains("mixButter", clips);
            Assert.Contains("bgCatchEgg", clips);
        }
        else
        {
            Assert.Empty(k.Played);
            // the music still changes clip and its volume still fades
            Assert.Same(m.clipBgCatchEgg, m.bgSound.clip);
            Assert.False(m.bgSound.isPlaying);
            Assert.True(m.bgSound.isFading);
        }
    }

    /// <summary>
    /// The setting decides only whether a new sound may start. It does not stop a running one, so
    /// the long clip goes on while the click is never played.
    /// </summary>
    [Fact]
    public void SwitchingSoundOffLetsWhatPlaysFinishButStartsNothingNew()
    {
        using var k = new SoundKit(1);
        var m = k.Manager;
        m.PlayAudioClip(m.loseMinigame);
        k.Step();
        k.SetSound(0);
        m.PlayAudioClip(m.click);
        k.Step();
        Assert.True(m.audioSource.isPlaying);
        Assert.Empty(k.PlayedClip("click"));
    }

    /// <summary>
    /// The flag selects both the pitch and the mixer group: true gives pitch 2 in "DoubleSpeed",
    /// false gives pitch 1 in "Normal".
    /// </summary>
    [Theory]
    [InlineData(false, 1f, "Normal")]
    [InlineData(true, 2f, "DoubleSpeed")]
    public void TheDoubleSpeedGroupPlaysAtDoubleSpeed(bool speedX2, float pitch, string group)
    {
        using var k = new SoundKit();
        k.Manager.PlayAudioClip(k.Manager.timeOutChooseBaking, speedX2, 1f);
        k.Step();
        var p = Assert.Single(k.PlayedClip("timeOutChooseBaking"));
        Assert.Equal(pitch, p.pitch);
        Assert.Equal(group, p.group);
        Assert.True(p.oneShot);
    }

    /// <summary>
    /// Pitch belongs to a source, so sharing one would speed up an effect that is already playing.
    /// Volume has to be fixed per effect for the same reason: the 0.3 of the first must survive the
    /// 1 and 0.8 that follow.
    /// </summary>
    [Fact]
    public void TwoEffectsAtOnceKeepTheirOwnSpeedAndVolume()
    {
        using var k = new SoundKit();
        var m = k.Manager;
        m.PlayAudioClip(m.loseMinigame, false, 0.3f); // long, quiet, normal speed
        m.PlayAudioClip(m.chooseFail, true, 1f);       // same frame, loud and fast
        k.Step();
        m.PlayAudioClip(m.click, true, 0.8f);         // a frame later, while the first still plays
        k.Step();
        k.Step();

        var lose = Assert.Single(k.PlayedClip("loseMinigame"));
        Assert.Equal((1f, 0.3f, "Normal"), (lose.pitch, lose.volume, lose.group));
        var fail = Assert.Single(k.PlayedClip("chooseFail"));
        Assert.Equal((2f, 1f), (fail.pitch, fail.volume));
        var click = Assert.Single(k.PlayedClip("click"));
        Assert.Equal((2f, 0.8f), (click.pitch, click.volume));
        // nothing was re-pitched or re-levelled after it started
        Assert.DoesNotContain(k.Backend.Calls, c => c.StartsWith("apply loseMinigame", StringComparison.Ordinal));
    }

    [Fact]
    public void StoppingTheEffectsSourceAlsoStopsTheFastEffects()
    {
        using var k = new SoundKit();
        var m = k.Manager;
        m.PlayAudioClip(m.rotateToturnOn);
        m.PlayAudioClip(m.fireUp, true);
        k.Step();
        // Only the normal source is passed in, yet fireUp plays on audioSourceX2, so the manager
        // has to stop that one as well.
        m.StopAudioSource(m.audioSource);
        Assert.False(m.audioSource.isPlaying);
        Assert.False(m.audioSourceX2.isPlaying);
    }

    /// <summary>
    /// Covers a null clip, an array holding only nulls and a null array. Four requests may give one
    /// log line, otherwise a missing effect could flood the log.
    /// </summary>
    [Fact]
    public void AClipThatIsNotLoadedLogsOnceAndPlaysNothing()
    {
        using var k = new SoundKit();
        var m = k.Manager;
        m.PlayAudioClip(null);
        m.PlayAudioClip(null, true, 1f);
        m.PlayRandom(new AudioClip?[] { null, null });
        m.PlayRandom(null);
        k.Step();
        Assert.Empty(k.Played);
        Assert.Single(k.T.Messages, x => x.text.StartsWith("Sound: an effect that is not loaded", StringComparison.Ordinal));
    }

    [Fact]
    public void ARandomPickSkipsClipsThatAreMissing()
    {
        using var k = new SoundKit();
        var m = k.Manager;
        // A fixed seed makes the picks below repeatable.
        m.random = new Random(1);
        var only = m.cutCakes[1];
        // Picking by plain index would return null in two of three draws, so ten correct draws in
        // a row show that gaps are skipped.
        for (int i = 0; i < 10; i++) Assert.Same(only, m.PickRandom([null, only, null]));
        // Sixty draws are enough to meet each clip at this seed, which shows that none is left
        // out.
        var seen = Enumerable.Range(0, 60).Select(_ => m.PickRandom(m.cutCakes)).Distinct().Count();
        Assert.Equal(m.cutCakes.Length, seen);
    }
}
