/*
 * Checks the sound tables of SoundManager and the WAV files they name. The table tests compare
 * ClipPaths with the lists that refer to its fields by name, the file tests measure length,
 * loudness and edges of each sound, and the last two build a manager with all sounds present and
 * with none. A new clip therefore needs its field, its table entry and a file that meets the
 * limits here.
 */
using CakeGame.Engine;

namespace CakeGame.Tests.Sound;

public class SoundAssetTests
{
    /// <summary>
    /// Gives one case per field and path, so a field with several variants yields several cases and
    /// a failure names the exact file.
    /// </summary>
    public static TheoryData<string, string> AllClipPaths()
    {
        var data = new TheoryData<string, string>();
        foreach (var (field, paths) in SoundManager.ClipPaths)
            foreach (var p in paths) data.Add(field, p);
        return data;
    }

    /// <summary>
    /// Starts a runtime only to ask where the content lies; the returned path is a plain string and
    /// outlives it.
    /// </summary>
    private static string ContentRoot()
    {
        using var t = new GameTestRuntime();
        return t.Runtime.ContentRoot;
    }

    [Fact]
    public void EveryClipFieldNamesAtLeastOneSound()
    {
        // A check over all entries passes on an empty table, so the count guards against one that
        // lost its content.
        Assert.True(SoundManager.ClipPaths.Count > 150);
        Assert.All(SoundManager.ClipPaths, c => Assert.NotEmpty(c.paths));
        Assert.All(SoundManager.ArrayLengths.Keys, f => Assert.Contains(SoundManager.ClipPaths, c => c.field == f));
        Assert.All(SoundManager.MusicPaths.Keys, f => Assert.Contains(SoundManager.ClipPaths, c => c.field == f));
    }

    [Fact]
    public void TheClipsMadeReadyPerSceneAreEffectsTheManagerHas()
    {
        // A misspelt name would be skipped without a word: every name is a clip field, listed once; music only
        // where the scene switches to it in play (the scene-load music starts as the scene loads anyway).
        Assert.NotEmpty(SoundManager.SceneClips);
        foreach (var (scene, names) in SoundManager.SceneClips)
        {
            Assert.Equal(names.Length, names.Distinct().Count());
            Assert.All(names, n => Assert.Contains(SoundManager.ClipPaths, c => c.field == n));
            // Music is barred from these lists except for one clip in one scene, the pair named in
            // the second condition.
            Assert.DoesNotContain(names, n => SoundManager.MusicPaths.ContainsKey(n)
                && !(scene == MyConstant.sceneChooseBakingmaterial && n == nameof(SoundManager.clipChooseBakingToFireCakeComplete)));
            // Each scene must list something besides its click sounds.
            Assert.Contains(names, n => !n.StartsWith("click", StringComparison.Ordinal));
            Assert.False(string.IsNullOrEmpty(scene));
        }
    }

    [Fact]
    public void ClipsReadyForOverlapsAreAmongTheClipsTheirSceneMakesReady()
    {
        // Else a misspelt or unlisted one gets its voices in play after all.
        Assert.All(SoundManager.SceneOverlaps, o => Assert.All(o.Value, n => Assert.Contains(n.clip, SoundManager.SceneClips[o.Key])));
    }

    /// <summary>Each sound the manager names is a short, soft WAV (music: a loop of 8 to 16 s).</summary>
    [Theory]
    [MemberData(nameof(AllClipPaths))]
    public void EverySoundIsThereAndGentle(string field, string path)
    {
        var file = Path.Combine(ContentRoot(), path + ".wav");
        Assert.True(File.Exists(file), $"{field}: no file {path}.wav");
        var clip = AudioClip.FromWav(field, File.ReadAllBytes(file));
        // Channels are stored together in one array, so its size is samples times channels.
        var x = new float[clip.samples * clip.channels];
        clip.GetData(x, 0);
        Assert.NotEmpty(x);

        float peak = x.Max(MathF.Abs);
        // Peak in decibels relative to full scale: 0.01 gives -40 and about 0.89 gives -1. A
        // silent file gives minus infinity and fails.
        Assert.InRange(20 * Math.Log10(peak), -40, -1); // audible, and never near clipping

        bool music = SoundManager.MusicPaths.ContainsKey(field);
        if (music) Assert.InRange(clip.length, 8f, 16.5f);
        else Assert.InRange(clip.length, 0.02f, 1.5f);

        // Loops are judged at the seam, where the end meets the start. Other sounds must begin and
        // end close to zero, below 0.01, because a jump from silence is heard as a click.
        if (music || SoundManager.LoopingClips.Contains(field))
        {
            // the loop joins: the step from the last sample to the first is an ordinary step
            var steps = new float[x.Length - 1];
            for (int i = 1; i < x.Length; i++) steps[i - 1] = MathF.Abs(x[i] - x[i - 1]);
            Array.Sort(steps);
            // The seam may be at most 1.5 times the step that 99 percent of all steps stay within;
            // of 1000 sorted steps that is index 990. The floor of 0.01 keeps very quiet clips
            // from failing over tiny differences.
            Assert.True(MathF.Abs(x[^1] - x[0]) <= Math.Max(1.5f * steps[(int)(steps.Length * 0.99)], 0.01f), $"{field}: the loop clicks at its seam");
        }
        else Assert.True(MathF.Abs(x[0]) < 0.01f && MathF.Abs(x[^1]) < 0.01f, $"{field}: starts or ends with a click");
    }

    [Fact]
    public void TheManagerLoadsEveryClipItNames()
    {
        using var k = new SoundKit();
        var m = k.Manager;
        foreach (var (field, paths) in SoundManager.ClipPaths)
        {
            // Looks the field up by its name in the table, so a misspelt or non-public field fails
            // here.
            var value = typeof(SoundManager).GetField(field)!.GetValue(m);
            // An array field needs one loaded clip per path; any other field holds a single clip.
            if (value is AudioClip?[] array)
            {
                Assert.Equal(paths.Length, array.Length);
                Assert.All(array, c => Assert.NotNull(c));
            }
            else Assert.NotNull(value);
        }
        Assert.DoesNotContain(k.T.Messages, x => x.level >= LogLevel.Warning);
    }

    /// <summary>
    /// Missing files must cost only the sound: the manager still comes up, accepts requests and
    /// logs what it could not load.
    /// </summary>
    [Fact]
    public void WithTheSoundsMissingTheManagerLogsAndStaysQuiet()
    {
        var empty = Path.Combine(Path.GetTempPath(), "cakegame-tests", "no-sounds-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(empty);
        try
        {
            // Both folders point into the empty directory, and ThrowOnComponentError turns an
            // exception inside a component into a test failure instead of a log entry.
            using var rt = GameTestRuntime.NewRuntime(new RuntimeOptions
            {
                DataPath = Path.Combine(empty, "data"), ContentRoot = empty, ThrowOnComponentError = true, LogToConsole = false,
            });
            var log = new List<string>();
            // Attached before the manager is built, so messages logged while it loads are caught
            // as well.
            rt.Log.MessageLogged += (_, text) => log.Add(text);
            // Sound is switched on, so the silence below comes from the missing clips and not from
            // the setting.
            rt.Prefs.SetInt(MyConstant.keySound, 1);
            var m = rt.Build(() => new GameObject("SoundManager").AddComponent<SoundManager>());
            rt.Step(1f / 60f);
            m.PlayAudioClip(m.click);
            m.PlayRandom(m.winMinigames);
            m.PlayBgSound(m.clipBgCutCake, 1f);
            m.PlayAudioSource(m.audioSourceMixBowl, m.mixEgg, true);
            rt.Run(3, 1f / 60f);

            Assert.Empty(rt.GetSystem<AudioSystem>().Played);
            Assert.Null(m.clipBg);
            // The array keeps its length with nothing loaded, so code that indexes it still works.
            Assert.Equal(3, m.winMinigames.Length);
            Assert.Contains(log, l => l.StartsWith("Sound: ", StringComparison.Ordinal) && l.Contains("could not be loaded", StringComparison.Ordinal));
            Assert.Single(log, l => l.StartsWith("Sound: an effect that is not loaded", StringComparison.Ordinal));
        }
        finally
        {
            // Cleanup is best effort: an IOException from a file still in use must not hide the
            // test's own result.
            try { Directory.Delete(empty, recursive: true); } catch (IOException) { }
        }
    }
}
