using CakeGame.Engine;
using static CakeGame.Tests.CaptureChecks;

namespace CakeGame.Tests.Menu;

/// <summary>Draws the hub and the cake-type picker and checks them by their pixels and their layout.</summary>
[Collection("Graphics")]
public class HubCaptureTests
{
    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(1280, 720)]
    public void TheHubAndThePickerCaptureBrightWholeAndOnScreen(int w, int h)
    {
        using var rig = new HubRig(w, h, withGraphics: true);
        rig.SetCoins(120);
        rig.Tap(rig.Menu.btBakery!);
        rig.RunSeconds(0.5f);
        AssertOnScreen(rig, w, h);
        var hub = Save(rig, "hub", w);
        AssertNoPlaceholder(hub);
        Assert.True(Bright(hub.GetPixel(w / 2, h - h / 10)), "the sky is light");

        rig.Tap(rig.Menu.btBakery!);
        rig.RunSeconds(0.6f);
        rig.ChooseInSpinner(TypeCake.CakeRotund);
        rig.RunSeconds(0.5f);
        AssertOnScreen(rig, w, h);
        var picker = Save(rig, "picker", w);
        AssertNoPlaceholder(picker);

        // The unlock question over the picker, and the mini-game panel.
        rig.Tap(rig.Spinner.holders.Single(x => x.TypeOfCell == 1).root);
        rig.RunSeconds(1.1f);
        AssertOnScreen(rig, w, h);
        AssertNoPlaceholder(Save(rig, "picker-unlock", w));
        rig.UnlockCake.ClickNo();
        rig.Tap(rig.Menu.btCloseChooseCake!);
        rig.Menu.ShowHidePopupMinigame(true);
        rig.RunSeconds(0.6f);
        AssertOnScreen(rig, w, h);
        AssertNoPlaceholder(Save(rig, "minigames", w));
        // An unlocked game in the middle, with the fee of 0 and no lock.
        rig.Menu.loopingSpinnerMinigame.updateAble = true;
        rig.Menu.loopingSpinnerMinigame.ScrollTo((int)TypeMinigame.SmashCockroach);
        rig.RunSeconds(0.3f);
        AssertOnScreen(rig, w, h);
        AssertNoPlaceholder(Save(rig, "minigames-smash", w));
        Assert.DoesNotContain(rig.T.Logs, l => l.Level >= LogLevel.Warning && !l.Message.Contains("UI/Orlo/Stamp", StringComparison.Ordinal));
    }

    /// <summary>Every button a player can see lies wholly on the screen and is big enough for a small finger.</summary>
    internal static void AssertOnScreen(HubRig rig, int w, int h)
    {
        float minSide = 100f * h / 1080f;
        foreach (var b in EngineObject.FindObjectsOfType<Button>())
        {
            var rt = b.GetComponent<RectTransform>()!;
            // Hidden ones: scaled to nothing (bubbles, questions) or waiting far below the screen (panels).
            if (!b.gameObject.activeInHierarchy || Math.Abs(rt.transform.position.Y) > 20) continue;
            var corners = new Vector3[4];
            rt.GetWorldCorners(corners);
            var lo = RectTransformUtility.WorldToScreenPoint(rt, corners[0]);
            var hi = RectTransformUtility.WorldToScreenPoint(rt, corners[2]);
            if (Math.Abs(hi.X - lo.X) < 5) continue;
            Assert.True(lo.X >= -1 && lo.Y >= -1 && hi.X <= w + 1 && hi.Y <= h + 1, $"{b.name} reaches off screen: {lo}..{hi}");
            Assert.True(Math.Abs(hi.X - lo.X) >= minSide && Math.Abs(hi.Y - lo.Y) >= minSide, $"{b.name} is a small target: {lo}..{hi}");
        }
    }

    internal static Texture Save(HubRig rig, string name, int w)
    {
        var png = Path.Combine(rig.T.DataPath, name + ".png");
        Assert.True(rig.Host!.Capture(png));
        KeepForLooking(png, name, w);
        return Texture.FromImage(File.ReadAllBytes(png))!;
    }

}

/// <summary>The first run drawn: the bakery bubble with its hand, then the veil's window on it and on the cake start.</summary>
[Collection("Graphics")]
public class TutorialCaptureTests
{
    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(1280, 720)]
    public void TheFirstRunShowsTheHubThroughALightVeilWithItsWindowOnTheNextTap(int w, int h)
    {
        using var rig = new HubRig(w, h, firstRun: true, withGraphics: true, tutorialVeil: true);
        rig.RunSeconds(1f);
        AssertNoPlaceholder(HubCaptureTests.Save(rig, "tutorial-first-run", w));

        rig.Tap(rig.Menu.btBakery);
        rig.RunSeconds(0.6f);
        var veiled = HubCaptureTests.Save(rig, "tutorial-step1", w);
        // Light enough to see the hub through: the far sky keeps most of its brightness.
        var sky = veiled.GetPixel(w / 2, h - h / 6);
        Assert.True(sky.R + sky.G + sky.B > 200, $"veiled sky {sky}");
        // The window is clear: the bakery bubble's body shows as bright as without the veil.
        var window = RectTransformUtility.WorldToScreenPoint(rig.Tutorial.image!.rectTransform, rig.Tutorial.image.transform.position);
        Assert.True(CaptureChecks.Bright(veiled.GetPixel((int)window.X - (int)(60f * h / 1080f), (int)window.Y)), "the window is clear");

        rig.Tap(rig.Menu.btBakery);
        rig.RunSeconds(1.1f);
        AssertNoPlaceholder(HubCaptureTests.Save(rig, "tutorial-step3", w));
        Assert.DoesNotContain(rig.T.Logs, l => l.Level >= LogLevel.Warning && !l.Message.Contains("UI/Orlo/Stamp", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(1280, 720)]
    public void TheSellListShowsTheMarketThroughTheVeilWithItsWindowOnTheFirstCake(int w, int h)
    {
        using var rig = new HubRig(w, h, withGraphics: true, tutorialVeil: true, beforeBuild: r =>
        {
            r.T.Runtime.Prefs.SetInt(MyConstant.keyNumberTutorial, 1);
            r.T.Runtime.Prefs.SetInt(MyConstant.keyNumberMakeSuccessCake, 1);
            r.Gm.plateDatasObj.plateDatas.Add(Market.MarketRig.Cake(1));
            r.Gm.plateDatasObj.Save();
        });
        rig.RunSeconds(0.5f);
        AssertNoPlaceholder(HubCaptureTests.Save(rig, "tutorial-sell-bubble", w));
        rig.Tap(rig.Bubble("PopupMarket"));
        rig.RunSeconds(0.6f);
        rig.Tap(rig.Menu.menuMarket!.btTabSell!);
        rig.RunSeconds(0.8f);
        Assert.Equal(2, rig.Tutorial.index);
        AssertNoPlaceholder(HubCaptureTests.Save(rig, "tutorial-sell-cake", w));
    }
}
