/*
 * Plays two complete purchases from the hub to the next scene, with input sent as taps and money
 * checked in the wallet and on disk. Each test writes coins and tutorial progress to the prefs
 * before `Boot`, so the managers start from them, then waits for the main menu to arrive. A house
 * is opened by two taps, a locked item is bought through its popup, and the start button leads
 * through the loading panel to the target scene. The waits between taps matter, because panels and
 * popups need time to move before they take the next tap.
 */
using CakeGame.Engine;
using CakeGame.Tests.Scenes;

namespace CakeGame.Tests.Menu;

/// <summary>The first stretch of the road through the real boot scene and loader: hub, picker, unlock, start.</summary>
public class HubRoadTests
{
    [Fact]
    public void FromTheHubTheRotundCakeIsUnlockedWithCoinsStartedAndEnteredBehindTheLoadingPanel()
    {
        using var rig = new SceneRig();
        var prefs = rig.Runtime.Prefs;
        // With the tutorial key present, this does not count as a first run of the game.
        prefs.SetInt(MyConstant.keyNumberTutorial, 3);
        prefs.SetInt(MyConstant.keyCoin, 130);
        var recipe = Cake.RecipeOf(TypeCake.CakeRotund);
        // The stock is exactly one recipe, so a single start must bring every ingredient to 0, and
        // a second charge could not pass unnoticed.
        foreach (var m in Enum.GetValues<BakingMaterial>()) prefs.SetInt(Gamemanager.StockKeyOf(m), recipe[(int)m]);
        rig.Boot(() =>
        {
            var loader = BootScene.Build(MyConstant.sceneMainMenu);
            new GameObject("PopupManager").AddComponent<PopupManager>();
            return loader;
        });
        rig.Arrive(MyConstant.sceneMainMenu);
        var menu = EngineObject.FindObjectOfType<MainMenu>()!;
        rig.Step(30);

        rig.Tap(menu.btBakery!.gameObject);
        // The condition never holds, so the call serves as a plain wait of 0.4 s, long enough for
        // the bubble to finish growing before the second tap.
        rig.StepUntil(() => false, 0.4f);
        rig.Tap(menu.btBakery!.gameObject);
        rig.StepUntil(() => false, 0.6f);
        var spinner = menu.loopingSpinnerExample!;
        var rotund = spinner.holders.Single(h => h.TypeOfCell == 1).root.gameObject;
        rig.Tap(rotund);
        rig.StepUntil(() => false, 0.6f);
        rig.Tap(rotund);
        Assert.True(menu.popupUnlockCake!.isOpen);
        rig.StepUntil(() => false, 0.5f);
        rig.Tap(menu.popupUnlockCake.btYes!.gameObject);
        // The cake costs 100: 130 - 100 = 30. The coins leave the wallet at the tap, before the
        // notice is answered.
        Assert.Equal(30, Gamemanager.instance.coins);
        rig.StepUntil(() => false, 0.6f);
        foreach (var n in EngineObject.FindObjectsOfType<PopupNotifiUnlockCake>()) n.ClickYes();
        rig.StepUntil(() => false, 0.6f);

        rig.Tap(menu.btStart!.gameObject);
        Assert.True(rig.Loader.isPanelShown);
        rig.Tap(menu.btStart!.gameObject); // while the loading panel runs: nothing more
        rig.Arrive(MyConstant.sceneChooseBakingmaterial);

        Assert.Equal(1, rig.Loads(MyConstant.sceneChooseBakingmaterial));
        Assert.Equal(TypeCake.CakeRotund, Gamemanager.instance.cake.typeCake);
        foreach (var m in Enum.GetValues<BakingMaterial>())
        {
            Assert.Equal(0, Gamemanager.instance.GetNumberBakingMaterial(m));
            // The default of -1 tells a stored 0 from a key that was never written.
            Assert.Equal(0, prefs.OnDisk().GetInt(Gamemanager.StockKeyOf(m), -1));
        }
        Assert.Equal(30, prefs.OnDisk().GetInt(MyConstant.keyCoin, -1));
    }

    [Fact]
    public void FromTheMiniGameHouseCutCakeIsUnlockedStartedForItsFeeOnceAndEnteredOnItsCard()
    {
        using var rig = new SceneRig();
        var prefs = rig.Runtime.Prefs;
        prefs.SetInt(MyConstant.keyNumberTutorial, 3);
        // Covers both payments: 360 - 300 for the unlock leaves 60, and the start fee of 50 leaves
        // 10.
        prefs.SetInt(MyConstant.keyCoin, 360);
        rig.Boot(() =>
        {
            var loader = BootScene.Build(MyConstant.sceneMainMenu);
            new GameObject("PopupManager").AddComponent<PopupManager>();
            return loader;
        });
        rig.Arrive(MyConstant.sceneMainMenu);
        var menu = EngineObject.FindObjectOfType<MainMenu>()!;
        rig.Step(30);

        rig.Tap(menu.btMinigame!.gameObject);
        rig.StepUntil(() => false, 0.4f);
        rig.Tap(menu.btMinigame!.gameObject);
        rig.StepUntil(() => false, 0.6f);
        var back = GameObject.Find("btPreviousMinigame")!;
        for (int i = 0; i < 2; i++) // round the loop backwards: the egg game, the jump game, then Cut Cake
        {
            rig.Tap(back);
            rig.StepUntil(() => false, 0.6f);
        }
        var spinner = menu.loopingSpinnerMinigame;
        Assert.Equal(TypeMinigame.CutCake, Gamemanager.instance.typeMinigame);
        var cut = spinner.holders.Single(h => h.typeMinigame == TypeMinigame.CutCake);
        // The price label and the lock are read before buying, so the later check that the lock is
        // gone shows a real change.
        Assert.Equal(("300", true), (cut.price!.text, cut.lockImage!.activeSelf));

        rig.Tap(cut.root.gameObject);
        var question = Assert.Single(EngineObject.FindObjectsOfType<PopupUnlockMinigame>());
        rig.StepUntil(() => false, 0.5f);
        rig.Tap(question.btYes!.gameObject);
        Assert.Equal(60, Gamemanager.instance.coins);
        var notice = Assert.Single(EngineObject.FindObjectsOfType<PopupNotifiUnlockMinigame>());
        rig.StepUntil(() => false, 0.6f);
        rig.Tap(notice.btYes!.gameObject);
        rig.StepUntil(() => false, 0.6f);
        Assert.False(cut.lockImage.activeSelf);

        rig.Tap(menu.btStartMinigame!.gameObject);
        Assert.True(rig.Loader.isPanelShown);
        rig.Tap(menu.btStartMinigame!.gameObject); // while the loading panel runs: nothing more
        rig.Arrive(MyConstant.sceneCutCake);

        // One load and a final balance of 10 together show that the second tap on start neither
        // loaded again nor took another 50.
        Assert.Equal(1, rig.Loads(MyConstant.sceneCutCake));
        Assert.NotNull(CutCakeManager.instance); // the game itself now, where its card stood
        Assert.Equal((TypeMinigame.CutCake, true), (Gamemanager.instance.typeMinigame, Gamemanager.instance.isPlayingMinigame));
        Assert.Equal(10, Gamemanager.instance.coins);
        Assert.Equal(10, prefs.OnDisk().GetInt(MyConstant.keyCoin, -1));
    }
}
