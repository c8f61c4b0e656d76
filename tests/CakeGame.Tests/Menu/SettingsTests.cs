/*
 * Covers the settings popup: the sound and tutorial switches, the theme and language arrows, and
 * what Yes and No do with them. A test opens the popup through Open, taps, runs time for the
 * slides and then compares the popup's own fields with the prefs. Switches and theme stay pending
 * in MenuSetting until Yes writes them, while a language change applies at once. Values are read
 * both through PlayerPrefs and from disk, to tell a value that was set from one that was flushed.
 */
using CakeGame.Engine;

namespace CakeGame.Tests.Menu;

public class SettingsTests
{
    private static MenuSetting Settings(HubRig rig) => rig.FindComponent<MenuSetting>();

    private static MenuSetting Open(HubRig rig)
    {
        rig.Tap(rig.Menu.btSetting!);
        rig.RunSeconds(0.6f);
        var s = Settings(rig);
        Assert.True(s.isShow);
        return s;
    }

    /// <summary>
    /// Looks the manager up on each read, so it gives the music of the rig that is live at that
    /// moment; a rig must have been built first.
    /// </summary>
    private static AudioSource Music => ManagerSlots.Get<SoundManager>()!.bgSound;

    [Fact]
    public void AFirstStartWritesTheDefaultsAndOpensWithBothSwitchesOnAndPink()
    {
        using var rig = new HubRig(firstRun: true, beforeBuild: r =>
        {
            // With the keys gone before the hub is built, the values read below can only have been
            // written by the start itself.
            foreach (var k in new[] { MyConstant.keySound, MyConstant.keyTutorial, MyConstant.keyWeather }) r.T.Runtime.Prefs.DeleteKey(k);
        });
        Assert.Equal(1, PlayerPrefs.GetInt(MyConstant.keySound, -1));
        Assert.Equal(1, PlayerPrefs.GetInt(MyConstant.keyTutorial, -1));
        // The fallback of -1 matters most here: the default theme is 0, which a missing key with a
        // fallback of 0 would imitate.
        Assert.Equal(0, PlayerPrefs.GetInt(MyConstant.keyWeather, -1));
        var s = Open(rig);
        // A knob rests at 96 when its switch is on and at -96 when it is off.
        Assert.Equal(96f, s.btSound.rectTransform.anchoredPosition.X, 2);
        Assert.Equal(96f, s.btTutorial.rectTransform.anchoredPosition.X, 2);
        Assert.Equal("PINK", s.textWeather.text);
        Assert.Equal("English", s.textLanguage.text);
        Assert.Equal(0.8f, ((Image)s.transform.parent!.gameObject.GetComponent<Image>()!).color.A / 255f, 2);
        // The knobs and arrows keep their own alpha; the rest fades in.
        Assert.All(s.GetComponentsInChildren<Image>(), i => Assert.Equal(255, i.color.A));
    }

    [Fact]
    public void TwoTapsOnASwitchWhileItsKnobSlidesFlipItOnce()
    {
        using var rig = new HubRig();
        var s = Open(rig);
        rig.Tap(s.btSound);
        // 0.1 s is shorter than the slide, so the second tap arrives mid-way. Had it counted, the
        // sound would be back on at the end.
        rig.RunSeconds(0.1f);
        rig.Tap(s.btSound); // still sliding
        rig.RunSeconds(0.4f);
        Assert.False(s.sound);
        Assert.Equal(-96f, s.btSound.rectTransform.anchoredPosition.X, 2);
        Assert.True(s.clickSoundAble);
        rig.Tap(s.btTutorial);
        rig.Tap(s.btTutorial);
        rig.RunSeconds(0.4f);
        Assert.False(s.tutorial);
        rig.Tap(s.btTutorial); // slid home: taps count again
        rig.RunSeconds(0.4f);
        Assert.True(s.tutorial);
    }

    /// <summary>
    /// No leaves the stored 1 and the music playing; Yes stores 0 and stops it.
    /// </summary>
    [Theory]
    [InlineData(false, 1, true)]
    [InlineData(true, 0, false)]
    public void SoundSwitchedOffIsKeptOnlyByYes(bool yes, int stored, bool musicPlays)
    {
        using var rig = new HubRig();
        Assert.True(Music.isPlaying);
        var s = Open(rig);
        rig.Tap(s.btSound);
        rig.RunSeconds(0.4f);
        rig.Tap(yes ? s.btYes : s.btNo);
        rig.RunSeconds(0.6f);
        Assert.Equal(stored, PlayerPrefs.GetInt(MyConstant.keySound));
        Assert.Equal(yes ? stored : 1, rig.StoredOnDisk(MyConstant.keySound)); // Yes flushes
        Assert.Equal(musicPlays, Music.isPlaying);
        Assert.Equal(0f, s.transform.localScale.X, 3);
        // The popup is only scaled to zero, so its backdrop must stop taking raycasts or it would
        // go on catching taps meant for the hub.
        Assert.False(s.transform.parent!.gameObject.GetComponent<Image>()!.raycastTarget);

        // Switched back on with Yes, the music comes back.
        if (!yes) return;
        Open(rig);
        // Reopening refreshes the same component, so s can still be used and now shows the stored
        // "off".
        Assert.False(s.sound);
        rig.Tap(s.btSound);
        rig.RunSeconds(0.4f);
        rig.Tap(s.btYes);
        Assert.True(Music.isPlaying);
        Assert.Equal(1, rig.StoredOnDisk(MyConstant.keySound));
    }

    /// <summary>
    /// Pink is 0 and Yellow is the last theme, so the first two rows cross the ends in both
    /// directions and the third is a plain step.
    /// </summary>
    [Theory]
    [InlineData(Weather.Yellow, true, Weather.Pink)]
    [InlineData(Weather.Pink, false, Weather.Yellow)]
    [InlineData(Weather.Pink, true, Weather.Rain)]
    public void TheThemeArrowsWrapAndStoreNothing(Weather from, bool next, Weather to)
    {
        using var rig = new HubRig(beforeBuild: r => r.T.Runtime.Prefs.SetInt(MyConstant.keyWeather, (int)from));
        var s = Open(rig);
        rig.Tap(next ? s.btNextWeather : s.btPrevWeather);
        Assert.Equal((int)to, s.indexWeatherNow);
        Assert.Equal(MenuSetting.WeatherTerms[(int)to].ToUpperInvariant(), s.textWeather.text);
        // Checked before and after No, because neither the arrow nor the closing may write the
        // pending theme.
        Assert.Equal((int)from, PlayerPrefs.GetInt(MyConstant.keyWeather));
        rig.Tap(s.btNo);
        rig.RunSeconds(0.5f);
        Assert.Equal((int)from, PlayerPrefs.GetInt(MyConstant.keyWeather));
        Open(rig);
        Assert.Equal((int)from, s.indexWeatherNow); // the next opening reads the store again
    }

    [Fact]
    public void ALanguageChangeAppliesAtOnceAndStaysAfterNo()
    {
        using var rig = new HubRig();
        var s = Open(rig);
        rig.Tap(s.btNextWeather); // Rain, pending
        rig.Tap(s.btNextLanguage);
        Assert.Equal("French", s.textLanguage.text);
        Assert.Equal("French", LanguageTexts.CurrentLanguage);
        // The label of the pending theme is translated along with the rest: Rain becomes PLUIE
        // before anything is saved.
        Assert.Equal("PLUIE", s.textWeather.text);
        Assert.Same(s.spriteFlag[1], s.flagCountry.sprite);
        rig.Tap(s.btPrevLanguage);
        rig.Tap(s.btPrevLanguage);
        // Two steps back from French go 1, 0 and then round to 3, the last language, which is
        // Arabic.
        Assert.Equal("Arabic", s.textLanguage.text);
        Assert.Same(s.spriteFlag[3], s.flagCountry.sprite);
        rig.Tap(s.btNo);
        rig.RunSeconds(0.5f);
        Assert.Equal("Arabic", LanguageTexts.CurrentLanguage);
        Assert.Equal((int)Weather.Pink, PlayerPrefs.GetInt(MyConstant.keyWeather));
    }

    [Fact]
    public void YesWithNoChangeStillPostsTheBackgroundChangeAndASecondTapWhileClosingDoesNothing()
    {
        using var rig = new HubRig();
        var s = Open(rig);
        rig.Posted.Clear();
        rig.Audio.ClearPlayed();
        rig.Tap(s.btYes);
        // Called directly while the popup closes; a repeated Yes or a late No must add neither a
        // second event nor a second closing sound.
        s.ClickYes(); // closing already
        s.ClickNo();
        Assert.Equal(1, rig.Posted.Count(e => e == nameof(EventID.OnChangeBackground)));
        Assert.Equal(1, rig.PlayedClips().Count(c => c.Contains("closePopup", StringComparison.OrdinalIgnoreCase)));
        Assert.Equal((1, 1, 0), (rig.StoredOnDisk(MyConstant.keySound), rig.StoredOnDisk(MyConstant.keyTutorial), rig.StoredOnDisk(MyConstant.keyWeather)));
    }

    [Fact]
    public void YesStoresTheThemeAndTheTutorialSwitch()
    {
        using var rig = new HubRig();
        var s = Open(rig);
        rig.Tap(s.btTutorial);
        // One step back from Pink wraps round to the last theme.
        rig.Tap(s.btPrevWeather); // Yellow
        rig.RunSeconds(0.4f);
        rig.Tap(s.btYes);
        Assert.Equal(Weather.Yellow, rig.Gm.weather);
        Assert.Equal(((int)Weather.Yellow, 0), (rig.StoredOnDisk(MyConstant.keyWeather), rig.StoredOnDisk(MyConstant.keyTutorial)));
    }

    [Fact]
    public void AStoredThemeOutOfRangeOpensOnPinkWithALogLine()
    {
        using var rig = new HubRig();
        // Written after the hub was built, so it is the opening of the popup that meets the bad
        // value, falls back to 0 and logs it.
        PlayerPrefs.SetInt(MyConstant.keyWeather, 9);
        var s = Open(rig);
        Assert.Equal(0, s.indexWeatherNow);
        Assert.True(rig.T.Logged(LogLevel.Warning, "stored theme 9"));
    }
}
