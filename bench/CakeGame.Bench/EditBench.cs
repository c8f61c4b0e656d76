using CakeGame.Engine;
using Microsoft.Xna.Framework;

namespace CakeGame.Bench;

/// <summary>
/// Steady editing on the decoration table (reached after the cut and catch, as a player reaches it): a stamp placed and selected (its toolbar open, its pulse
/// running) and a finger that came down on the empty table moving left and right of where it began, so the
/// stamp turns, the toolbar's idle count resets and the camera asks whether the finger is over a panel.
///   dotnet run -c Release --project bench/CakeGame.Bench -- scenes --scene editing
/// </summary>
public static class EditBench
{
    public const string Name = "editing";

    public static (double[] ms, long[] bytes) Run(int frames, int width, int height)
    {
        using var play = new ScenePlay(MyConstant.sceneCutAndCatchCake, width, height);
        play.Arrive(settleSeconds: 1f);
        var menu = EngineObject.FindObjectOfType<MenuCutAndCatch>() ?? throw new InvalidOperationException("no decoration in the cut scene");
        ToPlate(play);
        for (int i = 0; i < 600 && !(menu.btContinue?.gameObject.activeInHierarchy ?? false); i++) play.Step();
        if (!(menu.btContinue?.gameObject.activeInHierarchy ?? false)) throw new InvalidOperationException("Continue never showed");
        menu.ClickContinue();
        for (int i = 0; i < 200; i++) play.Step(); // the camera's move to the table
        menu.ClickBtStamp();
        menu.ClickBtStamp(0, true);
        for (int i = 0; i < 60; i++) play.Step();
        var list = menu.scrollViewStamps[0]!.GetComponent<ScrollViewStamp>()!;
        var icon = list.items.First(s => s.isUnlock);
        icon.Click();
        for (int i = 0; i < 60; i++) play.Step();
        if (EngineObject.FindObjectOfType<ToolEditStamp>() is not { isShow: true }) throw new InvalidOperationException("the toolbar did not open");

        IInputSink input = play.Runtime.GetSystem<InputSystem>();
        var table = new Vector2(width * 0.7f, height * 0.6f);
        input.PointerDown(0, table);
        void Wiggle(int i) => input.PointerMove(0, table + new Vector2(MathF.Sin(i * 0.05f) * 80f, 0));
        for (int i = 0; i < 120; i++) { Wiggle(i); play.Step(); }
        var result = play.Measure(frames, Wiggle);
        input.PointerUp(0, table);
        return result;
    }

    /// <summary>
    /// The slices handed to the plate at once, the cut and catch stopped: a player reaches the table only after
    /// the catch has ended, so none of its floors may still be falling and touching behind the table.
    /// </summary>
    private static void ToPlate(ScenePlay play)
    {
        var cut = EngineObject.FindObjectOfType<CutAndCatchCakeManager>() ?? throw new InvalidOperationException("no cut and catch in the cut scene");
        cut.gameObject.SetActive(false);
        SceneTimeScale.Current.Release(SceneTimeScale.Intro);
        play.Step();
        cut.camera.transform.position = cut.posCameraViewPlate.position;
        cut.camera.orthographicSize = 4.9f;
        SceneManager.GetActiveScene().Events.PostEvent(EventID.OnFinishMoveSliceCakeToPlate);
    }
}
