namespace CakeGame.Tests.Baking.Mix;

public class SwirlKernelTests
{
    private static readonly Color Batter = new(255, 230, 120, 255);

    // A picture whose every pixel differs from its neighbours, so any move of colour shows.
    private static Color[] Gradient(int w, int h)
    {
        var p = new Color[w * h];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                p[x + y * w] = new Color((byte)(x * 255 / Math.Max(1, w - 1)), (byte)(y * 255 / Math.Max(1, h - 1)), (byte)((x * 7 + y * 13) % 256), (byte)255);
        return p;
    }

    private static Color[] Pass(Color[] before, int w, int h, float u, float v, int r, int R, float turn)
    {
        var after = (Color[])before.Clone();
        SwirlKernel.Pass(before, after, SwirlKernel.Area.Whole(w, h), w / 2, h / 2, u, v, r, R, turn);
        return after;
    }

    [Theory]
    [InlineData(32f, 32f)]
    [InlineData(30.5f, 35.25f)]
    [InlineData(20f, 44f)]
    public void TheFingerPixelTheRingAtRAndEverythingOutsideTheCircleKeepTheirColour(float u, float v)
    {
        const int w = 64, h = 64, r = 10, R = 24;
        var before = Gradient(w, h);
        var after = Pass(before, w, h, u, v, r, R, 0.35f);
        int changed = 0;
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                int i = x + y * w;
                float d = MathF.Sqrt((x - u) * (x - u) + (y - v) * (y - v));
                bool outsideCircle = (x - w / 2) * (x - w / 2) + (y - h / 2) * (y - h / 2) > R * R;
                if (d == 0 || MathF.Abs(d - r) < 1e-4f || d > r || outsideCircle) Assert.Equal(before[i], after[i]);
                else if (before[i] != after[i]) changed++;
            }
        Assert.True(changed > 50, $"only {changed} pixels swirled");
    }

    [Fact]
    public void AUniformBatterStaysUniformHoweverHardItIsStirred()
    {
        var before = Enumerable.Repeat(Batter, 40 * 40).ToArray();
        var after = Pass(before, 40, 40, 21.3f, 18.7f, 12, 20, 2.5f);
        Assert.All(after, c => Assert.Equal(Batter, c));
    }

    [Fact]
    public void ASourcePastTheRightEdgeIsNotReadFromTheNextRow()
    {
        // R is half the width, so the bowl square reaches x = W, one past the last column. A red first
        // column would leak into the right edge if x = W were read as the next row's x = 0.
        const int w = 16, h = 16;
        var before = Enumerable.Repeat(Color.White, w * h).ToArray();
        for (int y = 0; y < h; y++) before[y * w] = Color.Red;
        for (float turn = 0.05f; turn < 1f; turn += 0.05f)
        {
            var after = Pass(before, w, h, 14.6f, 8.2f, 6, 8, turn);
            for (int y = 0; y < h; y++)
                for (int x = w / 2; x < w; x++)
                    Assert.Equal(Color.White, after[x + y * w]);
        }
    }

    [Fact]
    public void APassOnlyWritesTheSquareAroundTheFingerAndReadsOnlyItsSourceBlock()
    {
        const int w = 48, h = 48;
        var area = SwirlKernel.Area.Whole(w, h);
        var block = SwirlKernel.TargetBlock(area, 3.7f, 40.2f, 6);
        Assert.Equal(new SwirlKernel.Block(0, 34, 9, 12), block); // clipped at the left, x from -3 and y to 46
        var src = SwirlKernel.SourceBlock(area, 3.7f, 40.2f, 6);
        Assert.True(src.X <= block.X && src.Y <= block.Y && src.X + src.Width >= block.X + block.Width && src.Y + src.Height >= block.Y + block.Height);

        // The result from a scratch array holding only the source block equals the one from a full copy.
        var before = Gradient(w, h);
        var full = Pass(before, w, h, 25.5f, 22.1f, 9, 24, 0.8f);
        var scratch = new Color[w * h];
        var s = SwirlKernel.SourceBlock(area, 25.5f, 22.1f, 9);
        for (int y = s.Y; y < s.Y + s.Height; y++) Array.Copy(before, y * w + s.X, scratch, y * w + s.X, s.Width);
        var partial = (Color[])before.Clone();
        SwirlKernel.Pass(scratch, partial, area, w / 2, h / 2, 25.5f, 22.1f, 9, 24, 0.8f);
        Assert.Equal(full, partial);
    }

    [Fact]
    public void BadFingersAndRadiiChangeNothing()
    {
        var before = Gradient(20, 20);
        Assert.Equal(before, Pass(before, 20, 20, float.NaN, 3f, 5, 10, 1f));
        Assert.Equal(before, Pass(before, 20, 20, 10f, 10f, 0, 10, 1f));
        Assert.Equal(before, Pass(before, 20, 20, 10f, 10f, 5, 0, 1f));
        Assert.Equal(before, Pass(before, 20, 20, -500f, 10f, 5, 10, 1f));
    }

    [Theory]
    [InlineData(512, 512, 35, 256, 35, 256)] // fits
    [InlineData(320, 320, 45, 200, 45, 160)] // R lowered to half the side
    [InlineData(200, 100, 35, 80, 35, 50)]   // the shorter side lowers R
    [InlineData(100, 300, 35, 80, 35, 50)]
    [InlineData(60, 60, 45, 40, 30, 30)]     // then r lowered to R
    public void TheRadiiAreClampedToThePicture(int w, int h, int r, int R, int expectR, int expectBig)
    {
        Assert.Equal((expectR, expectBig), SwirlKernel.ClampRadii(w, h, r, R));
    }

    [Fact]
    public void MixingIsHalfAndHalfAndOpaque()
    {
        Assert.Equal(new Color(128, 64, 201, 255), SwirlKernel.MixColor(new Color(255, 0, 200, 10), new Color(0, 128, 201, 90)));
        Assert.Equal(Batter, SwirlKernel.MixColor(Batter, Batter));
    }
}
