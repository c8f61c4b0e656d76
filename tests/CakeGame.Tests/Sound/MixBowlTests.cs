/*
 * Checks the looping sound of the mixing bowl, which fades and then pauses when the finger leaves
 * it. PlayAudioSource starts, resumes or rescues the loop, DownVolumeWhenDontTochMixBowl asks for
 * the fade, and the fade moves on as the kit advances time. The manager's volumeAudioSource has to
 * follow the volume of the source.
 */
namespace CakeGame.Tests.Sound;

public class MixBowlTests
{
    [Fact]
    public void FingerOffTheBowlFadesTheLoopThenPausesItAtFullVolume()
    {
        using var k = new SoundKit();
        var m = k.Manager;
        var bowl = m.audioSourceMixBowl;
        m.PlayAudioSource(bowl, m.mixFlour, true);
        k.Step();
        Assert.True(bowl.isPlaying);
        Assert.True(bowl.loop);

        m.DownVolumeWhenDontTochMixBowl();
        k.RunSeconds(0.125f);
        // About half volume after 0.125 s fits an even fade of roughly a quarter second, so 0.2 s
        // more takes it past its end.
        Assert.InRange(bowl.volume, 0.35f, 0.65f);
        Assert.Equal(bowl.volume, m.volumeAudioSource, 3);
        k.RunSeconds(0.2f);
        Assert.False(bowl.isPlaying);
        // Volume returns to 1 once the loop is paused; left at 0, the next touch would resume it
        // unheard.
        Assert.Equal(1f, bowl.volume);
        Assert.Equal(1f, m.volumeAudioSource);

        // the finger comes back: the paused loop goes on
        m.PlayAudioSource(bowl, m.mixFlour, true);
        k.Step();
        Assert.True(bowl.isPlaying);
        Assert.Equal(1f, bowl.volume);
    }

    [Fact]
    public void FingerBackWithinTheFadeCancelsItAndTheLoopGoesOnAtFullVolume()
    {
        using var k = new SoundKit();
        var m = k.Manager;
        var bowl = m.audioSourceMixBowl;
        m.PlayAudioSource(bowl, m.mixEgg, true);
        k.Step();
        m.DownVolumeWhenDontTochMixBowl();
        k.RunSeconds(0.1f);
        m.PlayAudioSource(bowl, m.mixEgg, true);
        // Runs well past the end of the cancelled fade, so a pause still pending would show.
        k.RunSeconds(0.5f);
        Assert.True(bowl.isPlaying);
        Assert.False(bowl.isFading);
        Assert.Equal(1f, bowl.volume);
        Assert.Single(k.PlayedClip("mixEgg")); // never restarted
    }

    [Fact]
    public void ASourceAlreadyPlayingKeepsItsClipAndLooping()
    {
        using var k = new SoundKit();
        var m = k.Manager;
        var bowl = m.audioSourceMixBowl;
        m.PlayAudioSource(bowl, m.mixButter, true);
        k.Step();
        // The source is busy, so both the other clip and the false for looping must be ignored.
        m.PlayAudioSource(bowl, m.mixUseEggWhick, false);
        k.Step();
        Assert.Same(m.mixButter, bowl.clip);
        Assert.True(bowl.loop);
        Assert.Single(k.Played);
    }

    /// <summary>
    /// Each request restarting the fade would keep it from ever ending while the calls go on, and
    /// the loop would never pause.
    /// </summary>
    [Fact]
    public void RepeatedFadeRequestsDoNotPostponeThePause()
    {
        using var k = new SoundKit();
        var m = k.Manager;
        var bowl = m.audioSourceMixBowl;
        m.PlayAudioSource(bowl, m.mixBigBowl, true);
        k.Step();
        for (int i = 0; i < 20; i++) // asked every frame for a third of a second
        {
            m.DownVolumeWhenDontTochMixBowl();
            k.Step();
        }
        Assert.False(bowl.isPlaying);
        Assert.Equal(1f, bowl.volume);
    }
}
