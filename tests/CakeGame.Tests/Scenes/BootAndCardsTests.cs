/*
 * Drives a headless game through its boot, hub and scaffolding scenes to check that the five
 * manager singletons outlive scene changes and that scene changes happen exactly once. Most tests
 * follow one path: SceneRig boots, Arrive waits until the target scene is active with the loading
 * panel gone, then a loader call or a tapped button asks for the next scene. The rig counts
 * activations per scene name, and those counts expose a duplicate load that the name of the active
 * scene would hide. The managers are static singletons, so each test makes its own rig and
 * disposes it at the end.
 */
using CakeGame.Engine;

namespace CakeGame.Tests.Scenes;

public class BootAndCardsTests
{
    /// <summary>
    /// Gathers the five singletons in a tuple, so one Assert.Equal compares them all with an
    /// earlier snapshot. A manager replaced by a copy makes the tuples differ.
    /// </summary>
    private static (Gamemanager, SoundManager, TranslationSceneManager, MyLanguageManager, SocialShare_Manager) Managers() =>
        (Gamemanager.instance, SoundManager.instance, TranslationSceneManager.instance, MyLanguageManager.instance!, SocialShare_Manager.instance!);

    [Fact]
    public void PersistentManagersSurviveSceneChangesAndASecondBootCopyDestroysItself()
    {
        using var rig = new SceneRig();
        rig.Boot();
        rig.Arrive(MyConstant.sceneMainMenu);
        var first = Managers();
        Assert.True(first.Item1 && first.Item2 && first.Item3 && first.Item4 && first.Item5);
        Assert.True(first.Item1.cake);

        rig.Loader.OnTranslationScene(MyConstant.sceneChickenJump);
        rig.Arrive(MyConstant.sceneChickenJump);
        rig.Loader.OnTranslationScene(MyConstant.sceneMainMenu);
        rig.Arrive(MyConstant.sceneMainMenu);
        Assert.Equal(first, Managers());

        // The boot scene loaded again brings copies of everything: they go, the first ones stay.
        int coins = first.Item1.coins;
        first.Item1.UpdateCoin(7); // state the copy must not reset
        PlayerPrefs.SetInt(MyConstant.keyCoin, coins); // a copy that read the store again would show the old total
        // Loads the boot scene directly, not through the loader, so the panel and the load counts
        // below change only if the copies start something themselves.
        rig.Runtime.LoadSceneNow(BootScene.SceneName);
        rig.Runtime.RunSeconds(2f);
        Assert.Equal(first, Managers());
        Assert.Equal(coins + 7, Gamemanager.instance.coins);
        // Inactive objects are included in these counts, since a copy that was merely switched off
        // instead of destroyed would otherwise go unnoticed.
        Assert.Single(EngineObject.FindObjectsOfType<Gamemanager>(includeInactive: true));
        Assert.Single(EngineObject.FindObjectsOfType<SoundManager>(includeInactive: true));
        Assert.Single(EngineObject.FindObjectsOfType<TranslationSceneManager>(includeInactive: true));
        Assert.Single(EngineObject.FindObjectsOfType<MyLanguageManager>(includeInactive: true));
        Assert.Single(EngineObject.FindObjectsOfType<SocialShare_Manager>(includeInactive: true));
        Assert.Single(EngineObject.FindObjectsOfType<VeskoAnalytics>(includeInactive: true)); // one service object per process
        // One loading panel, and the copy started no change of its own.
        Assert.Single(EngineObject.FindObjectsOfType<SkeletonGraphic>(includeInactive: true));
        Assert.Equal(BootScene.SceneName, rig.Active);
        Assert.False(rig.Loader.isPanelShown);
        // One load came from the first boot and one from the return out of ChickenJump. A copied
        // loader that started its own change would have made it three.
        Assert.Equal(2, rig.Loads(MyConstant.sceneMainMenu));
        foreach (var m in new Component[] { first.Item1, first.Item2, first.Item3, first.Item4, first.Item5 })
            Assert.True(m.gameObject.scene!.isPersistent, m.name);
    }

    [Fact]
    public void EveryScaffoldingSceneIsReachedThroughTheLoaderAndComesBackToTheHub()
    {
        using var rig = new SceneRig();
        rig.Boot();
        rig.Arrive(MyConstant.sceneMainMenu);
        AssertSceneBasics(rig, MyConstant.sceneMainMenu);

        foreach (var scene in CakeGameDefinition.ScaffoldScenes)
        {
            rig.Loader.OnTranslationScene(scene);
            rig.Arrive(scene);
            AssertSceneBasics(rig, scene);
            Assert.Equal(scene, EngineObject.FindObjectOfType<ScaffoldSceneCard>()!.sceneName);
            Assert.Equal(scene, rig.Find("Title").GetComponent<Text>()!.text);

            rig.Tap(rig.Find("BackToStreet"));
            rig.Arrive(MyConstant.sceneMainMenu);
            // Checked after the return to the hub, so a scene activated a second time on the way
            // back would show as 2.
            Assert.Equal(1, rig.Loads(scene));
        }
        // The boot's own arrival plus one return per scaffolding scene: with three such scenes the
        // hub would have been loaded four times.
        Assert.Equal(1 + CakeGameDefinition.ScaffoldScenes.Count, rig.Loads(MyConstant.sceneMainMenu));
        Assert.DoesNotContain(rig.Messages, m => m.level >= LogLevel.Warning && !SceneRig.IsKnownElsewhere(m.text));
    }

    /// <summary>
    /// Checks what a scene must bring itself: a main camera and a canvas under the shared name. The
    /// canvas must not be persistent, otherwise one carried over from the boot could satisfy the
    /// lookup while the scene had none.
    /// </summary>
    private static void AssertSceneBasics(SceneRig rig, string scene)
    {
        Assert.Equal(scene, rig.Active);
        Assert.NotNull(Camera.main);
        var canvas = rig.Find(UI.SceneCanvasName);
        Assert.NotNull(canvas.GetComponent<Canvas>());
        Assert.False(canvas.scene!.isPersistent);
    }

    [Fact]
    public void ADoubleTapOnACardButtonLoadsTheNextSceneOnce()
    {
        using var rig = new SceneRig();
        rig.Boot();
        rig.Arrive(MyConstant.sceneMainMenu);
        rig.Loader.OnTranslationScene(SceneRig.CardScene);
        rig.Arrive(SceneRig.CardScene);
        var back = rig.Find("BackToStreet");
        rig.Tap(back);
        rig.Tap(back); // the panel is up: it takes the tap
        rig.Loader.OnTranslationScene(MyConstant.sceneSmashCockroaches); // and a second call from code is ignored
        rig.Arrive(MyConstant.sceneMainMenu);
        // Leaves time for a wrongly queued second change to run its course; without the wait, the
        // counts below could be read before it showed.
        rig.Runtime.RunSeconds(3f);
        Assert.Equal(MyConstant.sceneMainMenu, rig.Active);
        Assert.Equal(2, rig.Loads(MyConstant.sceneMainMenu));
        Assert.Equal(0, rig.Loads(MyConstant.sceneSmashCockroaches));
    }

    [Fact]
    public void ACardBuiltWithoutTheBootSceneStillGoesHome()
    {
        using var rig = new SceneRig();
        // No boot means no loader, so this test steps frames by hand: Arrive reads the loader's
        // panel and cannot be used here. The card has to log a warning and reach the hub by
        // itself.
        rig.Runtime.LoadSceneNow(SceneRig.CardScene);
        rig.Step();
        EngineObject.FindObjectOfType<ScaffoldSceneCard>()!.ClickBackToStreet();
        rig.Step();
        Assert.Equal(MyConstant.sceneMainMenu, rig.Active);
        Assert.True(rig.HasLine(LogLevel.Warning, "No scene loader"));
    }

    [Fact]
    public void AllTenScenesAndTheBootAreRegistered()
    {
        using var t = new GameTestRuntime();
        // Distinct makes a name listed twice lower the count, so ten here means ten different
        // scenes. The boot scene is not part of that list and is appended for the registration
        // check.
        Assert.Equal(10, CakeGameDefinition.AllSceneNames.Distinct().Count());
        foreach (var s in CakeGameDefinition.AllSceneNames.Append(BootScene.SceneName)) Assert.True(SceneManager.IsRegistered(s), s);
    }
}
