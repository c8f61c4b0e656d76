/*
 * Checks the houses on the hub's street: which one shines, how a press animates, which picture a
 * purchase puts up, and which weather effect a theme shows. A purchase reaches the menu as an
 * OnBuySuccessHouse event carrying an ItemBuy; the matching ItemHouseUI then changes its sprite
 * and the level is stored in the preferences. That stored index is read when a hub is built, so
 * tests of a later start write it through beforeBuild.
 */
using CakeGame.Engine;

namespace CakeGame.Tests.Menu;

public class HouseTests
{
    private static OutLineGlow Glow(HubRig rig, TypePopupButton t) => rig.FindComponent<OutLineGlow>(g => g.typePopup == t);
    private static ItemHouseUI Picture(HubRig rig, TypeHouseUI t) => rig.FindComponent<ItemHouseUI>(h => h.typeItemHouse == t);

    /// <summary>
    /// Builds a market item outside any market, with just the fields set here, to serve as the
    /// payload of a purchase event.
    /// </summary>
    private static ItemBuy House(TypeItemHouse house)
    {
        var item = new GameObject("ItemBuy " + house).AddComponent<ItemBuy>();
        item.type = TypeItemBuy.House;
        item.typeItemHouse = house;
        // An icon that is not the street's picture: the street must not take it.
        item.iconImage = item.gameObject.AddComponent<Image>();
        item.iconImage.sprite = Content.LoadSprite("UI/Common/icon_coin");
        return item;
    }

    /// <summary>
    /// The item is a plain object so that null or a wrong type can be posted too. The step lets a
    /// frame pass before the caller looks at the result.
    /// </summary>
    private static void Buy(HubRig rig, object? item)
    {
        rig.Menu.PostEvent(EventID.OnBuySuccessHouse, item);
        rig.Step();
    }

    [Fact]
    public void OnlyTheRequestedHouseShinesAndTheNeonToggleStopsAndRestartsIt()
    {
        using var rig = new HubRig();
        var houses = Enum.GetValues<TypePopupButton>().Select(t => Glow(rig, t)).ToList();
        // Glows are listed in the order of TypePopupButton, so a position here is the enum's
        // order. Either playing or looping counts as shining at this point.
        Assert.Equal(new[] { true, false, false, false }, houses.Select(g => g.shine!.isPlaying || g.shine.loop));
        Assert.Equal((0.1f, 1f), (houses[0].shine!.width, houses[0].shine!.brightness));

        rig.Tap(rig.Menu.btMarket!);
        // Stopping the loop lets a shine that is under way run out, so time must pass before
        // isPlaying is checked.
        rig.RunSeconds(3f);
        Assert.Equal(new[] { false, false, true, false }, houses.Select(g => g.shine!.loop));
        Assert.Equal((0f, 0f), (houses[0].shine!.width, houses[0].shine!.brightness));
        Assert.False(houses[0].shine!.isPlaying);

        rig.Menu.TurnOnOffNeon();
        rig.RunSeconds(3f);
        Assert.False(houses[2].shine!.isPlaying || houses[2].shine!.loop);
        rig.Menu.TurnOnOffNeon();
        // Read with no frame in between: the toggle restarts the shine at once, on the house that
        // was shining before and not on the first one.
        Assert.True(houses[2].shine!.isPlaying && houses[2].shine!.loop);
        Assert.Equal(0.1f, houses[2].shine!.width);
    }

    [Fact]
    public void APressDuringThePunchGivesNoSecondPunch()
    {
        using var rig = new HubRig();
        var bakery = Glow(rig, TypePopupButton.Bakery);
        rig.Tap(rig.Menu.btBakery!);
        Assert.False(bakery.clickAble);
        rig.RunSeconds(0.2f);
        rig.Tap(rig.Menu.btBakery!); // would restart the punch and hold it past 0.5 s
        // The time since the first tap is now 0.2 + 0.32 = 0.52 s, just past the punch's 0.5 s. A
        // punch restarted by the second tap would run until about 0.7 s, and clickAble would still
        // be false here.
        rig.RunSeconds(0.32f);
        Assert.True(bakery.clickAble);
        Assert.Equal(1f, bakery.transform.localScale.X, 3);
        Assert.Equal(1f, bakery.transform.localScale.Y, 3);
    }

    /// <summary>
    /// The level is the index into the picture list. A null flag means that the purchase must leave
    /// that flag as it was, which is so for the bakery houses.
    /// </summary>
    [Theory]
    [InlineData(TypeItemHouse.Bakery0, 0, null, null)]
    [InlineData(TypeItemHouse.Bakery2, 2, null, null)]
    [InlineData(TypeItemHouse.Bakery3, 3, null, null)]
    [InlineData(TypeItemHouse.Minigame0, 0, true, false)]
    [InlineData(TypeItemHouse.Minigame1, 1, false, true)]
    [InlineData(TypeItemHouse.Minigame2, 2, false, false)]
    [InlineData(TypeItemHouse.Minigame3, 3, false, false)]
    public void ABoughtHouseShowsItsLevelFromThePictureListsAndIsStored(TypeItemHouse house, int level, bool? flag1, bool? flag2)
    {
        using var rig = new HubRig();
        // Relies on the enum's order: the bakery houses come first, up to Bakery3, and the
        // minigame houses after them.
        bool bakery = house <= TypeItemHouse.Bakery3;
        var picture = Picture(rig, bakery ? TypeHouseUI.Bakery : TypeHouseUI.Minigame);
        var key = bakery ? MyConstant.keyBakeryHouseIndexNow : MyConstant.keyMinigameHouseIndexNow;
        // Start from the other flag state so both must be written.
        rig.Menu.flagMinigameAnim.SetActive(flag1 != true);
        rig.Menu.flagMinigameAnim2.SetActive(flag2 != true);
        // Read after the flags are set, as this is the state that the null cases must keep.
        bool before1 = rig.Menu.flagMinigameAnim.activeSelf, before2 = rig.Menu.flagMinigameAnim2.activeSelf;

        Buy(rig, House(house));
        var sprites = bakery ? picture.bakerySprites : picture.minigameSprites;
        Assert.Same(sprites[level], picture.image!.sprite);
        // The menu's own reference must still be the same Image object: a purchase swaps the
        // sprite, not the image.
        Assert.Same(picture.image, bakery ? rig.Menu.imageBakery : rig.Menu.imageMinigame);
        Assert.Equal(level, rig.StoredOnDisk(key));
        Assert.Equal(flag1 ?? before1, rig.Menu.flagMinigameAnim.activeSelf);
        Assert.Equal(flag2 ?? before2, rig.Menu.flagMinigameAnim2.activeSelf);
        Assert.Contains(rig.PlayedClips(), c => c.Contains("buyHouseSuccess", StringComparison.OrdinalIgnoreCase));
    }

    [Fact]
    public void ABoughtMinigameHouseTwoIsOnTheStreetAtTheNextStart()
    {
        int stored;
        // This rig is disposed before the next one is built, so only the number in stored passes
        // between them.
        using (var first = new HubRig())
        {
            Buy(first, House(TypeItemHouse.Minigame2));
            Assert.False(first.Menu.flagMinigameAnim.activeSelf || first.Menu.flagMinigameAnim2.activeSelf);
            stored = first.StoredOnDisk(MyConstant.keyMinigameHouseIndexNow);
        }
        // The preference must be there before the hub is built, because the house picks its
        // picture while starting.
        using var next = new HubRig(beforeBuild: r => r.T.Runtime.Prefs.SetInt(MyConstant.keyMinigameHouseIndexNow, stored));
        var picture = Picture(next, TypeHouseUI.Minigame);
        Assert.Equal(2, picture.indexMinigame);
        Assert.Same(picture.minigameSprites[2], picture.image!.sprite);
        Assert.False(next.Menu.flagMinigameAnim.activeSelf || next.Menu.flagMinigameAnim2.activeSelf);
    }

    /// <summary>
    /// There are four bakery pictures, 0 to 3: 7 comes down to 3 and -2 goes up to 0.
    /// </summary>
    [Theory]
    [InlineData(7, 3)]
    [InlineData(-2, 0)]
    public void AStoredHouseIndexOutOfRangeIsClampedWithALogLine(int stored, int shown)
    {
        using var rig = new HubRig(beforeBuild: r => r.T.Runtime.Prefs.SetInt(MyConstant.keyBakeryHouseIndexNow, stored));
        var picture = Picture(rig, TypeHouseUI.Bakery);
        Assert.Equal(shown, picture.indexBakery);
        Assert.Same(picture.bakerySprites[shown], picture.image!.sprite);
        Assert.True(rig.T.Logged(LogLevel.Warning, "stored house index"));
    }

    [Fact]
    public void APurchaseWithoutAHouseItemChangesNothingButStillSounds()
    {
        using var rig = new HubRig();
        var picture = Picture(rig, TypeHouseUI.Bakery);
        var sprite = picture.image!.sprite;
        Buy(rig, null);
        Buy(rig, "a string");
        Assert.Same(sprite, picture.image!.sprite);
        Assert.Equal(0, rig.T.Runtime.Prefs.GetInt(MyConstant.keyBakeryHouseIndexNow));
        // One sound for each of the two posts: the sound doesn't depend on a usable item.
        Assert.Equal(2, rig.PlayedClips().Count(c => c.Contains("buyHouseSuccess", StringComparison.OrdinalIgnoreCase)));
        Assert.True(rig.T.Logged(LogLevel.Warning, "without its market item"));
    }

    [Theory]
    [InlineData(Weather.Pink, 0)]
    [InlineData(Weather.Viollet, 0)]
    [InlineData(Weather.Yellow, 0)]
    [InlineData(Weather.Rain, 1)]
    public void OnlyTheRainThemeShowsExactlyOneWeatherEffect(Weather theme, int shown)
    {
        using var rig = new HubRig();
        Assert.Equal(3, rig.Menu.effectWeather.Count);
        Assert.All(rig.Menu.effectWeather, e => Assert.False(e.activeSelf));
        // Applying the same theme six times shows that effects don't pile up: if an earlier one
        // were left on while another was lit, rain would count 2.
        for (int round = 0; round < 6; round++)
        {
            rig.Tap(rig.Menu.btSetting!);
            rig.RunSeconds(0.6f);
            var s = rig.FindComponent<MenuSetting>();
            // Set on the open settings menu and applied by the tap on Yes, so this must come
            // between opening and confirming.
            s.indexWeatherNow = (int)theme;
            rig.Tap(s.btYes);
            rig.RunSeconds(0.6f);
            Assert.Equal(shown, rig.Menu.effectWeather.Count(e => e.activeSelf));
        }
        var bg = rig.Menu.panelBg.GetComponent<Image>()!;
        // The theme's number is also the index of its background, so picture and weather have to
        // agree.
        Assert.Same(rig.Menu.panelBg.GetComponent<BackgroundImage>()!.spritesBg[(int)theme], bg.sprite);
    }
}
