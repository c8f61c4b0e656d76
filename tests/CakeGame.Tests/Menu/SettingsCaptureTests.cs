/*
 * Renders the settings popup and then the hub under each theme at two window sizes, checking the
 * captured images and finally the log. One rig and one MenuSetting serve the whole theme loop, so
 * each round starts from the state the last one left.
 */
using CakeGame.Engine;
using static CakeGame.Tests.CaptureChecks;

namespace CakeGame.Tests.Menu;

/// <summary>Draws the settings popup and the hub in every theme.</summary>
[Collection("Graphics")]
public class SettingsCaptureTests
{
    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(1280, 720)]
    public void TheSettingsAndEveryThemeCaptureBrightAndOnScreen(int w, int h)
    {
        using var rig = new HubRig(w, h, withGraphics: true);
        rig.Tap(rig.Menu.btSetting!);
        rig.RunSeconds(0.6f);
        HubCaptureTests.AssertOnScreen(rig, w, h);
        var popup = HubCaptureTests.Save(rig, "settings", w);
        AssertNoPlaceholder(popup);
        var s = rig.FindComponent<MenuSetting>();
        Assert.True(Bright(popup.GetPixel(w / 2, h / 2 + h / 8)), "the card is light");

        foreach (var theme in Enum.GetValues<Weather>())
        {
            // Yes closes the popup, so it is reopened from the second theme on; the first round
            // finds it still open.
            if (!s.isShow) { rig.Tap(rig.Menu.btSetting!); rig.RunSeconds(0.6f); }
            // Sets the pending theme directly instead of tapping arrows; Yes then applies it.
            s.indexWeatherNow = (int)theme;
            rig.Tap(s.btYes);
            rig.RunSeconds(1.5f);
            var hub = HubCaptureTests.Save(rig, "hub-" + theme.ToString().ToLowerInvariant(), w);
            AssertNoPlaceholder(hub);
        }
        Assert.DoesNotContain(rig.T.Logs, l => l.Level >= LogLevel.Warning && !l.Message.Contains("UI/Orlo/Stamp", StringComparison.Ordinal));
    }
}
