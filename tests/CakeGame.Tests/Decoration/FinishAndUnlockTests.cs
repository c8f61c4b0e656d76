/*
 * Checks what finishing a design does to menus, counters, analytics and the way home, and how the
 * stamp lists get their locks, prices and sizes. The finish tests place a stamp first and then
 * press the finish button. The record test writes its stored records before going to the table,
 * and then opens the categories and compares icons, prefs and logs. The last test works from the
 * names and sizes of the listed pictures.
 */
using CakeGame.Engine;

namespace CakeGame.Tests.Decoration;

public class FinishAndUnlockTests
{
    /// <summary>
    /// Both finish tests call this before they press the finish button, so the design holds one
    /// stamp by then.
    /// </summary>
    private static void PlaceOne(DecorKit k)
    {
        var list = k.OpenCategory(TypeToggleStamp.Animal);
        k.Tap(list.items[0].transform);
        k.Seconds(0.5f);
    }

    [Theory]
    [InlineData(false, false)] // left in this scene: hidden under the photo
    [InlineData(true, true)]   // kept across scenes: not this scene's, left alone
    public void FinishHidesAMiniGameTopMenuOnlyWhenThisSceneHoldsIt(bool kept, bool activeAfter)
    {
        using var k = new DecorKit();
        k.ToTable();
        PlaceOne(k);
        var top = new GameObject("MiniGame_TopMenu").AddComponent<MiniGame_TopMenuManager>();
        if (kept) EngineObject.DontDestroyOnLoad(top.gameObject);
        k.Step(2);
        // The menu must be active before the press, or the check after it could pass without
        // finish having done anything.
        Assert.True(top.gameObject.activeSelf);
        k.Tap(k.Menu.btFinishDesign!.transform);
        Assert.Equal(StateDesignCake.FinishDesign, k.Design.state);
        Assert.Equal(activeAfter, top.gameObject.activeSelf);
    }

    [Fact]
    public void FinishCountsOnceIgnoresASecondFingerAndHomeComesFourSecondsLaterAndClearsTheScreen()
    {
        using var k = new DecorKit();
        k.ToTable();
        PlaceOne(k);
        var finish = k.Menu.btFinishDesign!;
        Assert.True(finish.gameObject.activeInHierarchy);
        var prefs = k.Runtime.Prefs;

        // A second finger down: the press changes nothing, not even the tutorial counter.
        k.Input.PointerDown(1, new Vector2(900, 600));
        k.Step();
        k.Tap(finish.transform);
        k.Input.PointerUp(1, new Vector2(900, 600));
        k.Step(2);
        // HasKey is stricter than reading a zero: it shows that the refused press wrote no counter
        // at all.
        Assert.False(prefs.HasKey(MyConstant.keyNumberTutorial));
        Assert.NotEqual(StateDesignCake.FinishDesign, k.Design.state);

        // Starting from two finished cakes makes this the third, which gives both the stored 3 and
        // the event cake_made_3.
        prefs.SetInt(MyConstant.keyNumberMakeSuccessCake, 2);
        k.Tap(finish.transform);
        Assert.Equal(StateDesignCake.FinishDesign, k.Design.state);
        Assert.Equal(1, prefs.GetInt(MyConstant.keyNumberTutorial, 0));
        Assert.Equal(3, prefs.GetInt(MyConstant.keyNumberMakeSuccessCake, 0));
        Assert.False(k.Menu.panelTools!.activeSelf);
        Assert.False(finish.gameObject.activeSelf);
        var grade = k.Gm.cake.levelComplete;
        // The filtered events are compared as a whole list, so their order counts and an extra or
        // repeated one fails the test.
        Assert.Equal(new[] { "cake_made_3", "cake_made_" + grade, "cake_CakeShort_finish" }, k.Analytics.Where(a => a.StartsWith("cake_made_") || a.EndsWith("_finish")));
        // Nothing counts twice.
        k.Menu.ClickFinishDesign();
        Assert.Equal(3, prefs.GetInt(MyConstant.keyNumberMakeSuccessCake, 0));
        // Posted states no longer change a finished design.
        SceneManager.GetActiveScene().Events.PostEvent(EventID.OnChangeStateDesignCakeManager, StateDesignCake.None);
        Assert.Equal(StateDesignCake.FinishDesign, k.Design.state);

        // Home waits for the stored cake: the booth is entered at once.
        k.Tap(EngineObject.FindObjectOfType<TakeScreenShot>()!.btShowTakeScrenshot!.transform);
        // The two waits bracket the four seconds: home is still hidden at 3.8 s and shown by 4.1
        // s.
        k.Seconds(3.8f);
        Assert.False(k.Menu.btHome!.gameObject.activeSelf);
        k.Seconds(0.3f);
        Assert.True(k.Menu.btHome.gameObject.activeSelf);
        // Found before the home tap, since the canvas may not outlive the change of scene.
        var stamps = GameObject.Find(MenuCutAndCatch.NameCanvasStamp)!;
        Assert.True(stamps.transform.childCount > 0);
        k.Tap(k.Menu.btHome.transform);
        // A canvas already destroyed converts to false and counts as empty, so the check holds
        // whether the stamps are cleared or go with the scene.
        Assert.Equal(0, stamps ? stamps.transform.childCount : 0);
        Assert.True(k.Until(() => SceneManager.GetActiveScene().name == MyConstant.sceneMainMenu, 5f));
    }

    [Fact]
    public void AMissingRecordGetsTheCoreDefaultsAShortOneIsExtendedAndLoggedAndAnUnreadableOneIsKept()
    {
        using var k = new DecorKit();
        var prefs = k.Runtime.Prefs;
        // Animal: no record, the core writes its first-run record (the first five free).
        // Food: a record of three pictures, all bought.
        prefs.SetString(InfoTypeTopper.KeyOf(TypeTopper.Food), "{\"listUnlock\":[1,1,1],\"listPrice\":[]}");
        // Sport: a record that cannot be read.
        prefs.SetString(InfoTypeTopper.KeyOf(TypeTopper.Sport), "{not json");
        // Comes after the records are stored, so that the lists opened below are built from them.
        k.ToTable();

        var animals = k.OpenCategory(TypeToggleStamp.Animal);
        int n = animals.sprites.Count;
        Assert.Equal(12, n);
        // With twelve pictures and five free ones, icons 0 to 4 must be unlocked and 5 to 11
        // locked.
        Assert.Equal(Enumerable.Range(0, n).Select(i => i < InfoTypeTopper.FreeToppers), animals.items.Select(i => i.isUnlock));

        var food = k.OpenCategory(TypeToggleStamp.Food);
        // The three bought entries keep their state, and the pictures that the record did not
        // cover come in locked.
        Assert.Equal(new[] { true, true, true }, food.items.Take(3).Select(i => i.isUnlock));
        Assert.All(food.items.Skip(3), i => Assert.False(i.isUnlock));
        // Read back from prefs to show that the longer record was stored, with one entry for each
        // picture, and not just used in memory.
        var stored = InfoTypeTopper.FromJson(prefs.GetString(InfoTypeTopper.KeyOf(TypeTopper.Food), ""), out _)!;
        Assert.Equal(food.sprites.Count, stored.listUnlock.Count);
        Assert.Contains(k.Cut.Logs, l => l.level == LogLevel.Warning && l.text.Contains("keyUnlockFoodTopper") && l.text.Contains("extended"));

        var sport = k.OpenCategory(TypeToggleStamp.Sport);
        // An unreadable record must still give a full list, with the first picture free and the
        // last one locked.
        Assert.Equal(sport.sprites.Count, sport.items.Count);
        Assert.True(sport.items[0].isUnlock);
        Assert.False(sport.items[^1].isUnlock);
        // Looks for a second key that begins with the record's own key. Just its presence is
        // checked, not the text under it.
        Assert.Contains(prefs.Keys, key => key.StartsWith(InfoTypeTopper.KeyOf(TypeTopper.Sport)) && key != InfoTypeTopper.KeyOf(TypeTopper.Sport));
    }

    [Fact]
    public void IconsTakeTheirKindPivotAndPriceFromTheirNamesAndSmallPicturesShowLarger()
    {
        using var k = new DecorKit();
        k.ToTable();
        var list = k.OpenCategory(TypeToggleStamp.Animal);
        var names = list.sprites.Select(s => StampName.Parse(s.name).order).ToList();
        // Sorting by the order number parsed from each name must change nothing, so the list
        // already follows that order.
        Assert.Equal(names.OrderBy(o => o), names);
        var locked = list.items.First(i => !i.isUnlock);
        var parsed = StampName.Parse(locked.image!.sprite!.name);
        Assert.Equal(parsed.price, locked.price);
        Assert.Equal(parsed.currency, locked.typeCoin);
        Assert.All(list.items, i => Assert.Equal(TypePivot.DownCenter, i.typePivot));
        // A picture under 150 pixels shows at 150 in the list; one over 300 is shrunk to 300 times the base scale.
        foreach (var i in list.items)
        {
            var side = Math.Max(i.image!.sprite!.rect.width, i.image.sprite.rect.height);
            // The shown side is the picture's longer side times its scale. With a list scale of 1,
            // a 100-pixel picture needs 1.5 to show at 150, and a 600-pixel one needs 0.5 to show
            // at 300. Sizes between the limits are not checked here.
            float shown = side * i.image.transform.localScale.X;
            if (side < ItemStamp.ListSide) Assert.Equal(ItemStamp.ListSide * list.scale, shown, 0);
            else if (side > ScrollViewStamp.MaxListSide) Assert.Equal(ScrollViewStamp.MaxListSide * list.scale, shown, 0);
        }
        // The flower body stamps with corner variants carry them in order.
        var flowers = k.OpenCategory(TypeToggleStamp.Flower);
        var cornered = flowers.items.Where(i => i.is3Conner).ToList();
        Assert.Equal(3, cornered.Count);
        // Each set must be exactly three sprites: the plain one, then its own name with _1 and
        // with _2. A missing or swapped corner fails the comparison.
        Assert.All(cornered, i => Assert.Equal(new[] { i.spritesConner[0].name + "_1", i.spritesConner[0].name + "_2" }, i.spritesConner.Skip(1).Select(s => s.name)));
    }
}
