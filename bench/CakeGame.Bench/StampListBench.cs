using System.Diagnostics;
using System.Globalization;
using CakeGame.Engine;

namespace CakeGame.Bench;

/// <summary>
/// The first opening of the largest stamp category in the decoration, where its pictures are loaded and
/// rasterised: the frame that opens it and the frames of its slide in, against the same list opened again.
///   dotnet run -c Release --project bench/CakeGame.Bench -- stamps [--window WxH]
/// </summary>
public static class StampListBench
{
    public const string Name = "stamps";
    private const int SlideFrames = 30;

    public static int Run(int width, int height, Microsoft.Xna.Framework.Point? window, List<string> lines)
    {
        using var play = new ScenePlay(MyConstant.sceneCutAndCatchCake, width, height, window);
        play.Arrive(settleSeconds: 1f);
        var menu = EngineObject.FindObjectOfType<MenuCutAndCatch>() ?? throw new InvalidOperationException("no decoration in the cut scene");
        var (index, pictures, bytes) = Largest(menu);
        // The tools as the table shows them, the stamp tab open, no list yet.
        menu.OnCompleteMoveCamera();
        menu.ClickBtStamp();
        for (int i = 0; i < 60; i++) play.Step();

        var first = Open(play, menu, index);
        menu.ClickBtStamp(index, false);
        for (int i = 0; i < 60; i++) play.Step();
        var again = Open(play, menu, index);
        lines.Add(string.Create(CultureInfo.InvariantCulture,
            $"stamps: first open of '{menu.scrollViewStamps[index]!.name}' ({pictures} pictures, {bytes / 1024} KB): opening frame {first.open:F2} ms, slide max {first.slideMax:F2} ms; opened again: {again.open:F2} / {again.slideMax:F2} ms"));
        return 0;
    }

    /// <summary>The category whose picture folder holds the most bytes.</summary>
    private static (int index, int pictures, long bytes) Largest(MenuCutAndCatch menu)
    {
        int best = -1, count = 0;
        long most = -1;
        for (int i = 0; i < menu.scrollViewStamps.Length; i++)
        {
            var list = menu.scrollViewStamps[i]?.GetComponent<ScrollViewStamp>();
            if (list is null) continue;
            var dir = Path.Combine(Application.contentPath, InfoTypeTopper.FolderOf(list.typeTopper));
            if (!Directory.Exists(dir)) continue;
            var files = Directory.GetFiles(dir);
            long size = files.Sum(f => new FileInfo(f).Length);
            if (size > most) (best, most, count) = (i, size, files.Length);
        }
        if (best < 0) throw new InvalidOperationException("no stamp category has pictures");
        return (best, count, most);
    }

    private static (double open, double slideMax) Open(ScenePlay play, MenuCutAndCatch menu, int index)
    {
        play.Finish();
        long t0 = Stopwatch.GetTimestamp();
        menu.ClickBtStamp(index, true);
        play.Step();
        play.Finish();
        double open = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        double max = 0;
        for (int i = 0; i < SlideFrames; i++)
        {
            long t = Stopwatch.GetTimestamp();
            play.Step();
            play.Finish();
            max = Math.Max(max, Stopwatch.GetElapsedTime(t).TotalMilliseconds);
        }
        return (open, max);
    }
}
