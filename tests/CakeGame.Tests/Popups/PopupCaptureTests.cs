/*
 * Draws popups on a headless runtime, saves frames as PNG files and reads single pixels back to
 * check that cards, buttons and notices reach the screen. Each test makes a host, installs the UI
 * module, builds a boot object with the managers, picks English, builds camera and canvas, opens a
 * popup, steps until it has settled, then captures. The order matters, because popups hang under
 * the canvas and take their words from the language manager. Log messages of warning level or
 * higher are collected and must be none at the end. The classes share one xUnit collection, so
 * they do not run in parallel.
 */
using CakeGame.Engine;

namespace CakeGame.Tests.Popups;

/// <summary>The not-enough-coins popup drawn over a plain hub background, captured headless.</summary>
[Collection("Graphics")]
public class PopupCaptureTests
{
    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(1280, 720)]
    public void NotEnoughCoinsPopupIsDrawnWholeAndReadable(int w, int h)
    {
        // A fresh GUID folder per run keeps saved data from one case out of the next, since both
        // screen sizes run this same method.
        var data = Path.Combine(Path.GetTempPath(), "cakegame-tests", Guid.NewGuid().ToString("N"));
        var warnings = new List<string>();
        using (var host = GameTestRuntime.NewHost(new RuntimeOptions
        {
            DataPath = data, ThrowOnComponentError = true, LogToConsole = false, LogToFile = false, ScreenWidth = w, ScreenHeight = h,
        }))
        {
            var rt = host.Runtime;
            // Attached before the UI module is installed, so a warning logged during installation
            // or while the managers are built also fails the test.
            rt.Log.MessageLogged += (level, msg) => { if (level >= LogLevel.Warning) warnings.Add(msg); };
            UiModule.Install(rt);
            // Written before the boot object adds the SoundManager, so the setting is already
            // there when that component comes up.
            rt.Prefs.SetInt(MyConstant.keySound, 1);
            PopupManager popups = null!;
            rt.Build(() =>
            {
                var go = new GameObject("Boot");
                var gm = go.AddComponent<Gamemanager>();
                // The two delegates are replaced with stubs: a fixed sprite count of 7 and an
                // analytics sink that drops what it gets.
                gm.spriteCountOfFolder = _ => 7;
                gm.sendAnalytics = _ => { };
                go.AddComponent<SoundManager>().playMusicOnSceneLoad = false;
                go.AddComponent<MyLanguageManager>();
                popups = go.AddComponent<PopupManager>();
                return go;
            });
            MyLanguageManager.instance!.SetLanguage("English");
            rt.Build(() =>
            {
                var cam = new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
                // Half the view height in world units: 5.4 gives 10.8 units, which is 100 pixels
                // per unit on a 1080 high screen and about 67 on a 720 high one.
                cam.orthographicSize = 5.4f;
                cam.transform.position = new Vector3(0, 0, -10);
                var bg = new GameObject("Background").AddComponent<SpriteRenderer>();
                bg.sprite = Content.LoadSprite("Menu/background");
                UI.CreateSceneCanvas();
                return cam;
            });
            host.Step();
            var popup = popups.OnShowPopupNotEnoughCoin(TypeCoin.Coin)!;
            // Forty-five frames let the opening animation finish. A capture taken earlier could
            // catch a half-grown card or a backdrop that is still fading in, and the colour limits
            // below would fail.
            host.Step(45);
            Assert.Equal("Oops! You need more coins.", popup.text!.text);

            var png = Path.Combine(data, "popup.png");
            Assert.True(host.Capture(png));
            // These copies outlive the data folder, which is deleted at the end, so the picture
            // can be looked at after the run. Each screen size has its own file name and
            // overwrites the last run's copy.
            if (w == 1920) File.Copy(png, "/tmp/popup.png", overwrite: true);
            else File.Copy(png, "/tmp/popup-1280.png", overwrite: true);
            var frame = Texture.FromImage(File.ReadAllBytes(png))!;

            // The cream card in the middle, the dimmed scene at the edge, the two big buttons on the card.
            var centre = frame.GetPixel(w / 2, h / 2 + h / 20);
            // Cream means all three channels are high, with blue allowed to be the lowest. The
            // sample lies a twentieth of the height off the middle: (960, 594) at 1920x1080.
            Assert.True(centre.R > 230 && centre.G > 215 && centre.B > 180, $"card {centre}");
            // A sixtieth of the width is x = 32 at 1920 and x = 21 at 1280, well outside the card.
            // The hub background must be darkened there by the popup's backdrop to below 90 in
            // each channel.
            var edge = frame.GetPixel(w / 60, h / 2);
            Assert.True(edge.R < 90 && edge.G < 90 && edge.B < 90, $"backdrop {edge}");
            // Offsets below are given in pixels of a 1080 high screen and scaled by height: s is 1
            // at 1080 and about 0.667 at 720.
            float s = h / 1080f;
            // At 1920x1080 this is (1250, 325), at 1280x720 (833, 216). The point is 290 design
            // pixels right of the middle, and a smaller y is lower on the screen.
            var yes = frame.GetPixel((int)(w / 2 + 190 * s + 100 * s), (int)(h / 2 - 215 * s));
            // Compares channels with each other and not with a fixed colour, so shading on the
            // button is tolerated as long as green leads by more than 20.
            Assert.True(yes.G > yes.R + 20 && yes.G > yes.B + 20, $"yes button {yes}");
            // The mirror image of the yes sample: (670, 325) at 1920x1080. Here red has to lead
            // the other two channels by more than 30.
            var no = frame.GetPixel((int)(w / 2 - 190 * s - 100 * s), (int)(h / 2 - 215 * s));
            Assert.True(no.R > no.G + 30 && no.R > no.B + 30, $"no button {no}");
            Assert.Empty(warnings);
        }
        // Runs after the using block has disposed the host, so the runtime is finished with the
        // folder. An IOException is swallowed because a leftover temp folder should not fail the
        // test.
        try { Directory.Delete(data, true); } catch (IOException) { }
    }
}

/// <summary>Every popup template drawn once: all its art is there and its card shows.</summary>
[Collection("Graphics")]
public class PopupGalleryTests
{
    [Fact]
    public void EveryPopupDrawsWithItsArt()
    {
        var data = Path.Combine(Path.GetTempPath(), "cakegame-tests", Guid.NewGuid().ToString("N"));
        var warnings = new List<string>();
        using (var host = GameTestRuntime.NewHost(new RuntimeOptions
        {
            DataPath = data, ThrowOnComponentError = true, LogToConsole = false, LogToFile = false, ScreenWidth = 1280, ScreenHeight = 720,
        }))
        {
            var rt = host.Runtime;
            rt.Log.MessageLogged += (level, msg) => { if (level >= LogLevel.Warning) warnings.Add(msg); };
            UiModule.Install(rt);
            PopupManager popups = null!;
            Gamemanager gm = null!;
            rt.Build(() =>
            {
                var go = new GameObject("Boot");
                gm = go.AddComponent<Gamemanager>();
                gm.spriteCountOfFolder = _ => 7;
                gm.sendAnalytics = _ => { };
                go.AddComponent<MyLanguageManager>();
                popups = go.AddComponent<PopupManager>();
                return go;
            });
            MyLanguageManager.instance!.SetLanguage("English");
            // Sets what the recipe asks for, which the missing-ingredients popup compares with the
            // player's stock to fill its list.
            gm.cake.dictionaryBakingMaterial[BakingMaterial.Eggs] = 3;
            gm.cake.dictionaryBakingMaterial[BakingMaterial.Milk] = 2;
            // With the permission granted the storage notice returns null, and the NotNull check
            // in the loop would fail.
            PopupLinks.Current.checkPermission = () => false;
            rt.Build(() =>
            {
                var cam = new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
                cam.orthographicSize = 5.4f;
                cam.transform.position = new Vector3(0, 0, -10);
                UI.CreateSceneCanvas();
                return cam;
            });
            var item = new GameObject("Oven").AddComponent<ItemBuy>();
            item.price = 360;
            // Held as delegates so that each popup is opened on its own turn in the loop. Calling
            // them here would stack all the cards in one picture.
            Func<Component?>[] all =
            {
                () => popups.OnShowPopupSeeYouAgain(), () => popups.OnShowLimitVideoReward(),
                () => popups.OnShowPopupNotEnoughCoin(TypeCoin.Diamond), () => popups.OnShowShop(TypeCoin.Coin),
                () => popups.OnShowPopupNotEnoughBakingMaterial(), () => popups.OnShowPopupNotifi("A little note"),
                () => popups.OnShowPopupAsk(ActionPopupAsk.QuitGame, ""), () => popups.OnShowPopupNotifiUnlockCake(2),
                () => popups.OnShowPopupNotifiUnlockMinigame(TypeMinigame.CutCake), () => popups.OnShowPopupNotifiPaymentSuccess(TypeCoin.Coin, 60),
                () => popups.OnShowPopupNotifiAccessMemmory(), () => popups.OnShowPopupBuyItemSuccess(Content.LoadSprite("Menu/Cakes/cake_short")),
                () => popups.OnShowPopupGiftDay(7), () => popups.OnShowPopupGiftLevel(30, 2, 4, Content.LoadSprite("UI/Common/icon_coin"), Content.LoadSprite("UI/Common/icon_diamond")),
                () => popups.OnShowPopupAskBuyTool(item), () => popups.OnShowPopupSellCakeSuccess(2),
            };
            // A fixed folder outside the data folder, so the pictures stay after the test and the
            // next run overwrites them.
            var outDir = Path.Combine(Path.GetTempPath(), "popup-gallery");
            Directory.CreateDirectory(outDir);
            for (int i = 0; i < all.Length; i++)
            {
                var popup = all[i]();
                Assert.NotNull(popup);
                // Raised before any frame has run, so the farewell popup's own timer cannot come
                // due during the 45 frames before its capture.
                if (popup is PopupSeeYouAgain bye) bye.timeQuit = 100f;
                host.Step(45);
                // The index keeps the files in the order of the array, and the clone suffix is cut
                // from the name: the first entry becomes 00-PopupSeeYouAgain.png.
                var png = Path.Combine(outDir, $"{i:00}-{popup!.gameObject.name.Replace("(Clone)", "")}.png");
                Assert.True(host.Capture(png));
                var frame = Texture.FromImage(File.ReadAllBytes(png))!;
                // Samples (905, 360), halfway up the screen and 265 pixels right of the middle. A
                // centred card less than 530 pixels wide would miss this point and fail.
                var card = frame.GetPixel(640 + 265, 360);
                Assert.True(card.R > 230 && card.G > 215 && card.B > 180, $"{popup.gameObject.name}: card {card}");
                EngineObject.Destroy(popup.gameObject);
                // The step lets the destruction take effect, so the old card is not in the next
                // popup's picture, where it could make a missing card pass.
                host.Step();
            }
            Assert.Empty(warnings);
        }
        try { Directory.Delete(data, true); } catch (IOException) { }
    }
}

/// <summary>The shop on the desktop, drawn headless with Buy's notice showing, at both screen sizes.</summary>
[Collection("Graphics")]
public class ShopCaptureTests
{
    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(1280, 720)]
    public void TheDesktopShopShowsItsGreyedVideoItemAndTheNoticeWhole(int w, int h)
    {
        var data = Path.Combine(Path.GetTempPath(), "cakegame-tests", Guid.NewGuid().ToString("N"));
        var warnings = new List<string>();
        using (var host = GameTestRuntime.NewHost(new RuntimeOptions
        {
            DataPath = data, ThrowOnComponentError = true, LogToConsole = false, LogToFile = false, ScreenWidth = w, ScreenHeight = h,
        }))
        {
            var rt = host.Runtime;
            rt.Log.MessageLogged += (level, msg) => { if (level >= LogLevel.Warning) warnings.Add(msg); };
            UiModule.Install(rt);
            PopupManager popups = null!;
            rt.Build(() =>
            {
                var go = new GameObject("Boot");
                var gm = go.AddComponent<Gamemanager>();
                gm.spriteCountOfFolder = _ => 7;
                gm.sendAnalytics = _ => { };
                go.AddComponent<MyLanguageManager>();
                popups = go.AddComponent<PopupManager>();
                return go;
            });
            MyLanguageManager.instance!.SetLanguage("English");
            rt.Build(() =>
            {
                var cam = new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
                cam.orthographicSize = 5.4f;
                cam.transform.position = new Vector3(0, 0, -10);
                new GameObject("Background").AddComponent<SpriteRenderer>().sprite = Content.LoadSprite("Menu/background");
                UI.CreateSceneCanvas();
                return cam;
            });
            host.Step();
            var shop = popups.OnShowShop(TypeCoin.Coin)!;
            // The shop has to finish opening before Buy is called, so that the notice appears over
            // a settled card.
            host.Step(40);
            shop.ClickBuy();
            host.Step(30);
            // Checked before the capture, so a notice that never opened is told apart from one
            // that is active but drawn wrongly.
            Assert.True(shop.noticeNoVideo!.gameObject.activeSelf);

            var png = Path.Combine(data, "shop.png");
            Assert.True(host.Capture(png));
            File.Copy(png, $"/tmp/shop-{w}.png", overwrite: true);
            var frame = Texture.FromImage(File.ReadAllBytes(png))!;
            float s = h / 1080f;
            // The notice's deep pink in the middle of the card, the grey Buy button below it.
            var notice = frame.GetPixel(w / 2 - (int)(300 * s), h / 2 - (int)(40 * s));
            Assert.True(notice.R > notice.G + 60 && notice.R > 150, $"notice {notice}");
            var buy = frame.GetPixel(w / 2 + (int)(110 * s), h / 2 - (int)(215 * s));
            // Grey means neighbouring channels differ by less than 12. The lower limit of 150 on
            // red keeps a dark, dimmed pixel from passing as the button.
            Assert.True(Math.Abs(buy.R - buy.G) < 12 && Math.Abs(buy.G - buy.B) < 12 && buy.R > 150, $"grey buy {buy}");
            // Colour samples cannot show a wrapped caption, so the line count of both no-video
            // texts is checked at each screen size.
            foreach (var t in new[] { shop.textNoVideo!, shop.textNoticeNoVideo! })
                Assert.True(t.lineCount == 1, $"'{t.text}' fits on one line");
            Assert.Empty(warnings);
        }
        try { Directory.Delete(data, true); } catch (IOException) { }
    }
}
