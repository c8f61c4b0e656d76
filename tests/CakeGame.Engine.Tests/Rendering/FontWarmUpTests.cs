using CakeGame.Engine;
using static CakeGame.Engine.Tests.Rendering.DrawKit;

namespace CakeGame.Engine.Tests.Rendering;

/// <summary>The default font made ready on a worker: one font whoever asks first, nothing put in the glyph atlas,
/// and text drawn with it exactly as with a font nobody warmed.</summary>
[Collection("Graphics")]
public class FontWarmUpTests
{
    [Fact]
    public async Task WarmingUpBesideOtherCallersGivesOneFontAndLeavesTheAtlasAlone()
    {
        var before = Font.Default;
        if (before is null) return; // no font on this machine: the warm-up has nothing to do
        int atlases = before.System.Atlases.Count, sizes = before.RasterSizeCount;
        var warmUps = Enumerable.Range(0, 4).Select(_ => Font.WarmUpDefault()).ToArray();
        var readers = Enumerable.Range(0, 4).Select(_ => Task.Run(() => Font.Default)).ToArray();
        await Task.WhenAll(warmUps);
        foreach (var font in await Task.WhenAll(readers)) Assert.Same(before, font);
        Assert.Equal(atlases, before.System.Atlases.Count);
        Assert.Equal(sizes, before.RasterSizeCount);
    }

    [Fact]
    public async Task TextDrawnWithTheWarmedFontIsPixelIdenticalToAFreshFont()
    {
        await Font.WarmUpDefault();
        var warmed = Font.Default;
        if (warmed?.filePath is null) return;
        var fresh = Font.FromBytes(File.ReadAllBytes(warmed.filePath), "fresh")!;
        using var t = new ContentRuntime(1920, 1080);
        PixelCamera(Color.Black);
        var a = Draw(t, warmed);
        var b = Draw(t, fresh);
        Assert.Contains(a, c => c.R > 200); // something was drawn
        Assert.Equal(a, b);
    }

    private static Color[] Draw(ContentRuntime t, Font font)
    {
        var style = TextStyle.Of(48f, Color.White);
        using var pass = t.Runtime.GetSystem<RenderSystem>().AddOverlayPass(10, ctx =>
            ctx.DrawText("Loading...", font, Matrix.CreateTranslation(ctx.TargetWidth / 2f, ctx.TargetHeight / 2f, 0), style));
        return ScreenCapture.CaptureScreenshotAsTexture()!.GetPixels();
    }
}
