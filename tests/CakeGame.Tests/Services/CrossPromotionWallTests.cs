/*
 * Checks the wall that advertises other games: a rig builds the hub, a test opens, turns or closes
 * the wall by tap or direct call, lets game time pass, and then reads the wall's state, logs,
 * sounds or saved clicks. The waits matter, because opening, sliding and closing take time and the
 * wall answers the same call differently while one of them runs. A downloaded catalogue has to be
 * on disk before the hub is built, since the wall takes up its list while loading. A second class
 * runs the hub with graphics and judges captured pixels.
 */
using CakeGame.Engine;
using CakeGame.Tests.Menu;
using com.vesko.utils.crosspromotion;
using static CakeGame.Tests.CaptureChecks;

namespace CakeGame.Tests.Services;

/// <summary>The more-games wall in the hub, with the built-in catalogue unless a test downloads one.</summary>
public class CrossPromotionWallTests
{
    // The built-in catalogue by start weight; the wall shows the first five.
    private static readonly string[] Shown = ["Foxy Farm", "Rocket Pop", "Bubble Fish", "Choo Choo Train", "Bee Garden"];
    /// <summary>
    /// Seconds one lap of an entry's action takes. The tests wait 0.05 s longer, which ends the lap
    /// but leaves the slide it starts, about 0.6 s, still running.
    /// </summary>
    private const float ActionLength = 3.0f;

    /// <summary>
    /// Searches from the dimmer and includes inactive objects, because the wall is inactive once
    /// the hub has loaded and a plain search would miss it.
    /// </summary>
    private static CrossPromotionManager Wall() =>
        GameObject.Find("CrossPromotionDimmer")!.GetComponentInChildren<CrossPromotionManager>(includeInactive: true)!;

    private static Button MoreGames() => GameObject.Find("btMoreGames")!.GetComponent<Button>()!;

    /// <summary>
    /// The index moves on when a slide begins, not when it settles, so this already names the
    /// incoming entry during a slide. It needs a non-empty list.
    /// </summary>
    private static string Current(CrossPromotionManager w) => w._itemPromotionalWalls[w._currentAnimIndex].Name;

    /// <summary>
    /// Belongs in the rig's beforeBuild step; written later, the file would come after the wall has
    /// chosen its catalogue.
    /// </summary>
    private static void WriteDownloaded(HubRig rig, string json)
    {
        var file = rig.T.DataPath + CrossPromotionManager.moreGamesFolderPath + "/moregames.json";
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, json);
    }

    [Fact]
    public void TheHubLoadsTheWallHiddenAndCountsItsFirstEntryAsShown()
    {
        using var rig = new HubRig();
        var w = Wall();
        Assert.False(w.gameObject.activeSelf);
        Assert.False(w.IsOpen);
        Assert.Equal(Shown, w._itemPromotionalWalls.Select(i => i.Name));
        Assert.True(w._isLoadDefault);
        // Seeded from the start weights; the first entry was counted once.
        var weights = CrossPromotionWeightManager.Instance!;
        Assert.Equal((61, 55), (weights.GetWeight("Foxy Farm"), weights.GetWeight("Rocket Pop")));
        Assert.Equal(1, rig.T.Logs.Count(l => l.Message == "[Analytic] Handle show game: Foxy Farm"));
        Assert.True(MoreGames().gameObject.activeInHierarchy);
        Assert.DoesNotContain(rig.T.Logs, l => l.Level >= LogLevel.Warning && l.Message.Contains("More games", StringComparison.Ordinal));
    }

    [Fact]
    public void OpeningAndClosingFollowTheirTimesAndAReopenDuringTheFadeKeepsTheWall()
    {
        using var rig = new HubRig();
        var w = Wall();
        var view = w.CrossPromotionView!;
        var events = new List<string>();
        w.logEvent = events.Add;
        rig.Tap(MoreGames());
        // A single step begins the opening without finishing it: the wall counts as open, but its
        // buttons stay locked until the panel has grown.
        rig.Step();
        Assert.True(w.IsOpen);
        Assert.False(w.BtnNext!.interactable);
        rig.RunSeconds(0.35f);
        Assert.Equal(1f, view.localScale.X, 3);
        Assert.True(w.BtnNext.interactable);
        Assert.Equal(["morgame_open"], events);

        // Opening again while it is open changes nothing.
        w.OpenView();
        w.CloseView();
        rig.RunSeconds(0.15f);
        w.OpenView(); // the panel still shrinks: ignored
        // 0.15 s and 0.25 s make 0.4 s since closing: the panel is gone and the dimmer is not. Had
        // the call during the shrinking been obeyed, the panel would be active here.
        rig.RunSeconds(0.25f);
        Assert.False(view.gameObject.activeSelf);
        Assert.True(w.gameObject.activeSelf, "the dimmer still fades");
        // Reopened in the 0.2 s the dimmer still fades: the wall stays open.
        w.OpenView();
        // Longer than what is left of the fade, so a completion left over from the close would
        // have switched the wall off by now.
        rig.RunSeconds(1f);
        Assert.True(w.IsOpen);
        Assert.True(w.gameObject.activeSelf);
        // Four requests to open, two events: the tap and the reopening during the fade count, the
        // two ignored calls log nothing.
        Assert.Equal(["morgame_open", "morgame_open"], events);

        w.CloseView();
        rig.RunSeconds(0.6f);
        Assert.False(w.gameObject.activeSelf);
        Assert.False(w.IsOpen);
        Assert.Equal(0f, view.localScale.X, 3);
    }

    [Fact]
    public void TheWallRotatesWrapsAndStopsWhenClosed()
    {
        using var rig = new HubRig();
        var w = Wall();
        rig.Tap(MoreGames());
        rig.RunSeconds(0.35f);
        Assert.Equal("Foxy Farm", Current(w));
        // One action cycle later the next entry slides in (0.1 s wait and 0.5 s move).
        rig.RunSeconds(ActionLength + 0.05f);
        Assert.Equal("Rocket Pop", Current(w));
        // The buttons lock for an automatic turn just as for the opening, until the new entry has
        // settled.
        Assert.False(w.BtnNext!.interactable);
        rig.RunSeconds(0.7f);
        Assert.True(w.BtnNext.interactable);
        // The entry that slid out has been removed, so turns do not pile up children under the
        // view.
        Assert.Single(w.AnimView!.EnumerateChildren());

        // Previous from the first wraps to the last; next from the last wraps to the first.
        w.PrevGame();
        rig.RunSeconds(0.7f);
        Assert.Equal("Foxy Farm", Current(w));
        w.PrevGame();
        rig.RunSeconds(0.7f);
        // With five entries, one step back from index 0 lands on index 4, and the next step
        // forward returns to 0.
        Assert.Equal("Bee Garden", Current(w));
        rig.Audio.ClearPlayed();
        w.NextGame();
        rig.RunSeconds(0.7f);
        Assert.Equal("Foxy Farm", Current(w));

        // Closed: the action loop plays on but turns nothing.
        w.CloseView();
        // Time for two laps; if they still counted, the wall would have moved on from Foxy Farm.
        rig.RunSeconds(ActionLength * 2);
        Assert.Equal("Foxy Farm", Current(w));
        // Reopened on the entry it closed on.
        w.OpenView();
        rig.RunSeconds(0.35f);
        Assert.Equal("Foxy Farm", Current(w));
    }

    [Fact]
    public void TheLeavingEntrysActionLoopTurnsNothingWhileTheNextSlidesIn()
    {
        using var rig = new HubRig();
        var w = Wall();
        w.OpenView();
        rig.RunSeconds(0.35f);
        // Fetched before the turn, because the field refers to the incoming entry afterwards.
        var leaving = w._currSkeletonGraphic!;
        w.NextGame();
        rig.Step();
        Assert.Equal("Rocket Pop", Current(w));
        // The old entry is still there and completes a lap of its action.
        leaving.Update(ActionLength);
        rig.Step();
        // Had the old entry's lap counted as well, the wall would have skipped on to Bubble Fish.
        Assert.Equal("Rocket Pop", Current(w));
        // Closing right after a settle: its completions turn nothing either.
        rig.RunSeconds(0.7f);
        var shown = w._currSkeletonGraphic!;
        w.CloseView();
        // Finishes a lap by hand right after the close, while the wall is still shrinking, instead
        // of hoping that the timing falls there.
        shown.Update(ActionLength);
        rig.RunSeconds(0.6f);
        Assert.Equal("Rocket Pop", Current(w));
    }

    [Fact]
    public void AutomaticAdvanceClicksLikeTheNextButton()
    {
        using var rig = new HubRig();
        var w = Wall();
        w.OpenView();
        rig.RunSeconds(0.35f);
        // Forgets the sounds made so far, so a click found below comes from the automatic turn.
        rig.Audio.ClearPlayed();
        rig.RunSeconds(ActionLength + 0.05f);
        Assert.Contains(rig.Audio.Played, p => p.clip.Contains("click", StringComparison.OrdinalIgnoreCase));
    }

    [Fact]
    public void TheStoreLinkCountsClicksAndAnInstallAfterClicksIsNoticedOnce()
    {
        using var rig = new HubRig();
        var w = Wall();
        var opened = new List<string>();
        // Replaces the real opener, so the taps launch no browser and the addresses can be read
        // back.
        w.opener = new RecordingOpener(opened);
        w.OpenView();
        rig.RunSeconds(0.35f);
        rig.Tap(w.BtnLink!);
        rig.Tap(w.BtnLink!);
        // No store address is set by default: counted, but nothing opens.
        Assert.Empty(opened);
        // 61 is the weight after loading, with one show counted; the two taps add 60 and make it
        // 121.
        Assert.Equal(61 + 60, CrossPromotionWeightManager.Instance!.GetWeight("Foxy Farm"));
        // Compared as raw JSON text, so the names and the order of the saved fields matter here.
        Assert.Contains("\"appName\":\"Foxy Farm\",\"clickCount\":2", PlayerPrefs.GetString(CrossPromotionManager.ActivityLogFile));

        w.storePage = "https://store.example/details";
        // Reports Foxy Farm alone as installed. Building the list again then drops it, logs the
        // install with its 2 clicks and sets the count back to 0.
        w.appInfo = package => package == "com.sprinklebear.foxyfarm";
        var game = w.GetMoreGameDetails()!;
        Assert.DoesNotContain(game.ItemPromotionalWalls, i => i.Name == "Foxy Farm");
        Assert.Equal(1, rig.T.Logs.Count(l => l.Message.StartsWith("[Analytic] Handle game installed after clicked:Foxy Farm, click count:2, source app: ", StringComparison.Ordinal)));
        Assert.Contains("\"appName\":\"Foxy Farm\",\"clickCount\":0", PlayerPrefs.GetString(CrossPromotionManager.ActivityLogFile));
        // The count is 0 by now, so the game is still found installed but the install is not
        // logged again.
        w.GetMoreGameDetails();
        Assert.Equal(1, rig.T.Logs.Count(l => l.Message.Contains("installed after clicked:Foxy Farm", StringComparison.Ordinal)));

        // A query that fails counts as not installed; links carry the package escaped.
        w.appInfo = _ => throw new InvalidOperationException("no answer");
        game = w.GetMoreGameDetails()!;
        Assert.Contains(game.ItemPromotionalWalls, i => i.DownloadLink == "https://store.example/details?id=com.sprinklebear.foxyfarm");
    }

    [Fact]
    public void WithNothingToShowTheButtonIsHiddenAndNoShowIsCounted()
    {
        // A downloaded catalogue with no items is still taken as the catalogue; the wall does not
        // fall back to the built-in one.
        using var rig = new HubRig(beforeBuild: r => WriteDownloaded(r, """{"English":{"items":[]}}"""));
        var w = Wall();
        Assert.False(w._isLoadDefault);
        Assert.Empty(w._itemPromotionalWalls);
        Assert.False(w.BtnGame!.gameObject.activeSelf);
        Assert.DoesNotContain(rig.T.Logs, l => l.Message.StartsWith("[Analytic] Handle show game", StringComparison.Ordinal));
        // Opening and turning must not throw when there is no entry for the index to point at.
        w.OpenView();
        w.NextGame();
        rig.RunSeconds(1f);
    }

    [Fact]
    public void ADownloadedCatalogueIsUsedAndItsUndrawableEntriesAreLeftOut()
    {
        // New Thing has the highest weight but cannot be drawn. It has to go before the list is
        // cut to 2 items, or it would use up a place and leave one entry. The other two show that
        // a weight may be written as text or be missing.
        using var rig = new HubRig(beforeBuild: r => WriteDownloaded(r, """
            {"English":{"items":[
              {"name":"New Thing","anim":"NewThing","downloadAndroid":"com.sprinklebear.newthing","startWeight":99},
              {"name":"Teddy Dress Up","anim":"TeddyDress","downloadAndroid":"com.sprinklebear.teddydress","startWeight":"7"},
              {"name":"Bee Garden","anim":"BeeGarden","downloadAndroid":"com.sprinklebear.beegarden"}]},
             "config":{"numberOfShownItems":2,"showWeightToReduce":-1,"clickWeightToReduce":-30,"consecutiveShowTimeToMassReduce":30,"consecutiveShowWeightToReduce":-30}}
            """));
        var w = Wall();
        Assert.False(w._isLoadDefault);
        Assert.Equal(["Teddy Dress Up", "Bee Garden"], w._itemPromotionalWalls.Select(i => i.Name));
        Assert.Contains(rig.T.Logs, l => l.Message.Contains("'New Thing' left out", StringComparison.Ordinal));
    }

    /// <summary>
    /// Notes each address and reports success, so the wall behaves as if a browser had opened.
    /// </summary>
    private sealed class RecordingOpener(List<string> opened) : IDesktopOpener
    {
        public bool IsAvailable => true;
        public bool OpenFolder(string path) => false;
        public bool OpenUrl(string url) { opened.Add(url); return true; }
    }
}

/// <summary>
/// Test classes that share a collection do not run in parallel with one another in xUnit, which
/// keeps graphics tests apart.
/// </summary>
[Collection("Graphics")]
public class CrossPromotionWallCaptureTests
{
    [Fact]
    public void TheOpenWallCapturesWithItsEntry()
    {
        using var rig = new HubRig(withGraphics: true);
        rig.RunSeconds(0.2f);
        var hub = Save(rig, "hub-more-games");
        AssertNoPlaceholder(hub);
        rig.Tap(GameObject.Find("btMoreGames")!);
        // Past the 0.35 s opening but well short of a 3 s lap, so the picture shows the first
        // entry at rest.
        rig.RunSeconds(1.0f);
        var wall = Save(rig, "wall-open");
        AssertNoPlaceholder(wall);
        // The dimmer darkens the street's corner; the card in the middle stays light.
        Assert.False(Bright(wall.GetPixel(20, 20)));
        Assert.True(Bright(wall.GetPixel(520, 300)), "the card is light");
    }

    /// <summary>
    /// Reads the picture back from the written PNG, so the pixel checks judge the same image that
    /// is kept for looking at.
    /// </summary>
    private static Texture Save(HubRig rig, string name)
    {
        var png = Path.Combine(rig.T.DataPath, name + ".png");
        Assert.True(rig.Host!.Capture(png));
        KeepForLooking(png, name, 1920);
        return Texture.FromImage(File.ReadAllBytes(png))!;
    }
}
