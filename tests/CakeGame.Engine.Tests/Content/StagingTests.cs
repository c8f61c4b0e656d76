/*
 * Follows texture pages from the atlas files through the worker's buffers to the GPU, and checks
 * when they are read, uploaded, kept and let go. The first two tests use StagingBuffers and
 * Texture directly; the others write SVGs, build pages from them with AtlasBuilder, register
 * scenes and drive the runtime frame by frame with Step. The pages have to be built before the
 * first sprite is loaded, and a scene registered before it is prepared or loaded. ContentCache's
 * counters then show whether a page was read once, twice or not at all. Everything that touches
 * the graphics device runs inside GraphicsServices.Shared.Invoke.
 */
using CakeGame.Engine.Tests.Rendering;
using CakeGame.Tools.AtlasGen;

namespace CakeGame.Engine.Tests.Content;

using Content = CakeGame.Engine.Content;

/// <summary>Pages read ahead are decoded into a few borrowed buffers and uploaded from them.</summary>
[Collection("Graphics")]
public class StagingTests
{
    /// <summary>
    /// Takes one pool of two buffers through its whole life: reuse, waiting, cancelling and
    /// closing. The steps depend on each other, since each one starts with the buffers the step
    /// before left rented.
    /// </summary>
    [Fact]
    public async Task BuffersAreReusedNeverOutnumberTheSlotsAndARentWaitsForOneToComeBack()
    {
        var staging = new StagingBuffers(2, 100);
        var big = staging.Rent(100, default);
        var small = staging.Rent(10, default);
        Assert.Equal(100, small.Length); // made for the largest page, so any buffer serves any page
        staging.Return(small);
        staging.Return(big);
        // The buffer that came back first goes out first: small was returned before big. The size
        // asked for plays no part in the choice.
        Assert.Same(small, staging.Rent(10, default));
        Assert.Same(big, staging.Rent(50, default));
        Assert.Equal(2, staging.Made);

        // Both out: the next rent waits until one is handed back from another thread.
        var waiting = Task.Run(() => staging.Rent(10, default));
        // The delay finishing first shows that the rent is still blocked after 100 ms.
        Assert.NotSame(waiting, await Task.WhenAny(waiting, Task.Delay(100)));
        staging.Return(small);
        // The time limit turns a rent that never wakes into a failure instead of a hung test run.
        Assert.Same(small, await waiting.WaitAsync(TimeSpan.FromSeconds(5)));

        using var cancel = new CancellationTokenSource();
        // Both buffers are out again, big since the rent of 50 and small since the wait above, so
        // only the cancellation can end this rent.
        var cancelled = Task.Run(() => staging.Rent(10, cancel.Token));
        cancel.Cancel();
        await Assert.ThrowsAnyAsync<OperationCanceledException>(() => cancelled);

        // Closed: what comes back is let go of, and a later rent makes a new one.
        staging.Close();
        staging.Return(big);
        staging.Return(small);
        Assert.NotSame(big, staging.Rent(100, default));
        // Two made before closing and one after: Made counts every buffer created and does not go
        // down when buffers are dropped.
        Assert.Equal(3, staging.Made);
    }

    /// <summary>
    /// Makes a picture whose pixels differ by position, so a shifted or repeated row shows up in a
    /// comparison. Pixel 300, for example, is (44, 1, 7), as 300 = 1 * 256 + 44. The pad pixels
    /// after it stand for the unused end of a buffer made for a larger page.
    /// </summary>
    private static Color[] Rows(int w, int h, int pad)
    {
        var px = new Color[w * h + pad];
        for (int i = 0; i < w * h; i++) px[i] = new Color(i % 256, i / 256 % 256, 7, 255);
        for (int i = w * h; i < px.Length; i++) px[i] = Color.Magenta; // past the picture: never shown
        return px;
    }

    /// <summary>
    /// Follows one lent buffer from the offer to its return. Every return lands in the list back,
    /// so its count shows both a buffer that is never returned and one returned twice.
    /// </summary>
    [Fact]
    public void AStagedPageUploadsFromTheBorrowedBufferAndHandsItBackOnce()
    {
        GraphicsServices.Shared.Invoke(() =>
        {
            var device = GraphicsServices.Shared.Device;
            const int w = 40, h = 30;
            var buffer = Rows(w, h, 55); // longer than the page, as a reused buffer is
            // A copy of the picture without the padding, kept apart from the buffer that is lent
            // out.
            var expected = buffer.AsSpan(0, w * h).ToArray();
            int reloads = 0;
            // The callback is the texture's other source of pixels. Counting its calls proves that
            // the upload and the reads below were served from the lent buffer.
            var page = new Texture(w, h, null, "Page", () => { reloads++; return expected.ToArray(); });
            var back = new List<Color[]>();
            Assert.True(page.OfferStaged(buffer, back.Add));
            // A refused buffer stays with the caller and is not passed to the return callback, as
            // the empty list further down confirms.
            Assert.False(page.OfferStaged(Rows(w, h, 0), back.Add)); // it has its pixels
            Assert.True(page.HoldsPixels);

            // In slices: the buffer stays lent until the last row is up.
            int rows = 10;
            // The budget of 10 rows is less than the page's 30, so the upload is unfinished and
            // the call returns false.
            Assert.False(page.UploadRows(device, ref rows));
            Assert.Empty(back);
            // A read in the middle sees the picture, not the buffer's tail.
            Assert.Equal(expected[(h - 1) * w + 3], page.GetPixel(3, 0));
            // More than the 20 rows left, so this call completes the page.
            rows = 100;
            Assert.True(page.UploadRows(device, ref rows));
            Assert.Same(buffer, Assert.Single(back));
            // Once the last row is up the page keeps no pixels in memory; the GPU has the only
            // copy.
            Assert.False(page.HoldsPixels);
            Assert.True(page.IsOnGpu);

            var gpu = new Color[w * h];
            page.GetGpuTexture(device).GetData(gpu);
            Assert.Equal(expected, gpu);
            // Not even the read between the two slices needed the callback.
            Assert.Equal(0, reloads);

            // On the GPU already: nothing more is borrowed. Let go of before its upload: the buffer comes back too.
            Assert.False(page.OfferStaged(Rows(w, h, 0), back.Add));
            var other = new Texture(w, h, null, "Other", () => expected.ToArray());
            var second = Rows(w, h, 0);
            Assert.True(other.OfferStaged(second, back.Add));
            other.Release();
            // The second release must not hand the buffer back again: it could then be rented to
            // two pages at once.
            other.Release();
            // One return from the finished upload and one from the release; the two refused offers
            // add nothing.
            Assert.Equal(2, back.Count);
            Assert.Same(second, back[1]);
        });
    }

    /// <summary>
    /// Uses more than twice as many pages as there are buffers, so the worker can't finish reading
    /// unless uploads hand buffers back meanwhile. If finishing the preparation only waited for the
    /// worker, the two would wait for each other forever.
    /// </summary>
    [Fact]
    public void ASceneWithMorePagesThanBuffersIsReadWhileItsPagesUploadAndActivatesWithAllOfThem()
    {
        GraphicsServices.Shared.Invoke(() =>
        {
            using var t = new ContentRuntime();
            // Sprites larger than a shared page get pages of their own: more pages than buffers.
            int pages = ContentCache.StagingSlots * 2 + 1;
            var colours = new Color[pages];
            for (int i = 0; i < pages; i++)
            {
                // Each page gets a colour of its own, so a page uploaded from a buffer already
                // refilled for another one would show the wrong colour. Page 3, for example, is
                // (60, 195, 90).
                colours[i] = new Color(20 * i, 255 - 20 * i, 90, 255);
                t.Write($"Big/Wall{i:00}.svg", ContentRuntime.Svg(1100 + 30 * i, 300, $"#{colours[i].R:X2}{colours[i].G:X2}{colours[i].B:X2}"));
            }
            AtlasBuilder.Build(t.ContentRoot, TexturePages.FolderOf(t.ContentRoot));
            var cache = t.Runtime.GetSystem<ContentCache>();
            // SceneManager is static, so a name made unique with a Guid keeps this registration
            // apart from those of other tests and runs.
            var scene = "Staged" + Guid.NewGuid().ToString("N");
            SceneManager.Register(scene, _ => { for (int i = 0; i < pages; i++) Content.LoadSprite($"Big/Wall{i:00}"); });

            Content.PrepareScene(scene, "Big");
            // The scene activates before a frame has uploaded anything: the worker, out of buffers, gets
            // them back as the activation uploads what has arrived.
            cache.FinishPreparation(scene);
            t.Runtime.LoadSceneNow(scene);
            for (int i = 0; i < 3; i++) t.Runtime.Step(1 / 60f);

            // At least one buffer shows that staging was used at all; the upper limit shows that
            // buffers were reused, not added.
            Assert.InRange(cache.StagingBuffersMade, 1, ContentCache.StagingSlots);
            Assert.Equal(pages, cache.PageReads);
            var device = GraphicsServices.Shared.Device;
            for (int i = 0; i < pages; i++)
            {
                var s = cache.Sprites[$"Big/Wall{i:00}"];
                Assert.True(s.texture.IsOnGpu, s.name);
                Assert.False(s.texture.HoldsPixels, s.name);
                var gpu = s.texture.GetGpuTexture(device);
                var px = new Color[1];
                // Reads a single pixel back from the middle of the page, which is enough because
                // each wall is one flat colour.
                gpu.GetData(0, new Rectangle(gpu.Width / 2, gpu.Height / 2, 1, 1), px, 0, 1);
                Assert.Equal(colours[i], px[0]);
            }
            Assert.Equal(pages, cache.PageReads); // nothing read again
            Assert.DoesNotContain(t.Log, l => l.StartsWith("Warning") || l.StartsWith("Error"));
        });
    }

    /// <summary>
    /// Checks that the memory of the staging buffers is reclaimed while the curtain still hides the
    /// game, where a pause goes unseen. With one page more than there are slots, at least one
    /// buffer has to be used twice before the last page is up.
    /// </summary>
    [Fact]
    public void TheStagingBuffersAreCollectedOnceTheLastPageIsUpBeforeTheSceneIsBuilt()
    {
        GraphicsServices.Shared.Invoke(() =>
        {
            using var t = new ContentRuntime();
            int pages = ContentCache.StagingSlots + 1;
            for (int i = 0; i < pages; i++) t.Write($"Big/Wall{i:00}.svg", ContentRuntime.Svg(1100 + 30 * i, 300, "#3366CC"));
            AtlasBuilder.Build(t.ContentRoot, TexturePages.FolderOf(t.ContentRoot));
            var cache = t.Runtime.GetSystem<ContentCache>();
            var scene = "Collected" + Guid.NewGuid().ToString("N");
            SceneManager.Register(scene, _ => { for (int i = 0; i < pages; i++) Content.LoadSprite($"Big/Wall{i:00}"); });

            // Frames behind the curtain: the worker reads, each frame installs and uploads what has arrived.
            Content.PrepareScene(scene, "Big");
            // The buffers are large arrays (1100 x 300 pixels of 4 bytes is over 1.3 MB), and .NET
            // frees such arrays only in a generation 2 collection. The count is taken here so that
            // the check below sees only collections made from now on.
            int collections = GC.CollectionCount(2);
            // The sleep gives the worker time to read between frames. The limit of 600 frames ends
            // the loop if the preparation gets stuck, and the check after it then fails.
            for (int frame = 0; frame < 600 && cache.StillPreparing(scene); frame++)
            {
                t.Runtime.Step(1 / 60f);
                Thread.Sleep(2);
            }
            Assert.False(cache.StillPreparing(scene));
            Assert.InRange(cache.StagingBuffersMade, 1, ContentCache.StagingSlots);
            // Nothing of the new scene is built yet, and its buffers are gone already.
            Assert.False(cache.StagingAwaitingCollection);
            // StagingAwaitingCollection being false is not enough by itself; a full collection
            // must really have run during the preparation.
            Assert.True(GC.CollectionCount(2) > collections);

            cache.FinishPreparation(scene);
            t.Runtime.LoadSceneNow(scene);
            for (int i = 0; i < 3; i++) t.Runtime.Step(1 / 60f);
            for (int i = 0; i < pages; i++) Assert.True(cache.Sprites[$"Big/Wall{i:00}"].texture.IsOnGpu);
            Assert.Equal(pages, cache.PageReads); // nothing read again
            Assert.DoesNotContain(t.Log, l => l.StartsWith("Warning") || l.StartsWith("Error"));
        });
    }

    /// <summary>
    /// Goes through three scenes: boot, one and two. The page that scene one loaded but never drew
    /// goes as soon as two is prepared, which makes room before the pages of two arrive. The page
    /// that was drawn goes only when scene one itself is replaced.
    /// </summary>
    [Fact]
    public void PagesReadAheadButNeverDrawnGoWhenTheNextSceneIsPreparedAndDrawnOnesStay()
    {
        GraphicsServices.Shared.Invoke(() =>
        {
            using var t = new ContentRuntime();
            t.Write("Boot/Logo.svg", ContentRuntime.Svg(8, 8, "#FFFFFF"));
            t.Write("A/Shown.svg", ContentRuntime.Svg(1100, 300, "#FF0000"));
            t.Write("A/Later.svg", ContentRuntime.Svg(1200, 300, "#00FF00")); // a page of its own, never drawn
            t.Write("B/Next.svg", ContentRuntime.Svg(8, 8, "#0000FF"));
            AtlasBuilder.Build(t.ContentRoot, TexturePages.FolderOf(t.ContentRoot));
            var cache = t.Runtime.GetSystem<ContentCache>();
            var device = GraphicsServices.Shared.Device;
            var id = Guid.NewGuid().ToString("N");
            string boot = "UndrawnBoot" + id, one = "UndrawnOne" + id, two = "UndrawnTwo" + id;
            // Asking for the GPU texture counts as drawing, so the logo is not among the undrawn
            // pages released later.
            SceneManager.Register(boot, _ => Content.LoadSprite("Boot/Logo").texture.GetGpuTexture(device));
            SceneManager.Register(one, _ => { Content.LoadSprite("A/Shown"); Content.LoadSprite("A/Later"); });
            SceneManager.Register(two, _ => Content.LoadSprite("B/Next"));
            t.Runtime.LoadSceneNow(boot);
            t.Runtime.Step(1 / 60f);

            Content.PrepareScene(one, "A");
            cache.FinishPreparation(one);
            t.Runtime.LoadSceneNow(one);
            for (int i = 0; i < 3; i++) t.Runtime.Step(1 / 60f);
            Texture Page(string path) => cache.Sprites[path].texture;
            // Both pages were read ahead and uploaded, so being on the GPU does not tell them
            // apart; only the request in the next line does.
            Assert.True(Page("A/Shown").IsOnGpu && Page("A/Later").IsOnGpu);
            Page("A/Shown").GetGpuTexture(device); // what a draw does
            int released = cache.PagesReleased;

            Content.PrepareScene(two, "B");
            // Exactly one page, A/Later, is released, and already within PrepareScene, with no
            // frame stepped in between.
            Assert.Equal(released + 1, cache.PagesReleased);
            Assert.False(Page("A/Later").IsOnGpu);
            Assert.True(Page("A/Shown").IsOnGpu); // the scene still shows it until the change
            Assert.True(Page("Boot/Logo").IsOnGpu);
            cache.FinishPreparation(two);
            // The change of scene is what lets A/Shown go, as its last user is unloaded here.
            t.Runtime.LoadSceneNow(two);
            t.Runtime.Step(1 / 60f);
            Assert.False(Page("A/Shown").IsOnGpu); // no loaded scene uses it now
            Assert.DoesNotContain(t.Log, l => l.StartsWith("Warning") || l.StartsWith("Error"));
        });
    }

    /// <summary>
    /// Covers a page that is in memory already when its scene is prepared. It needs no read, so a
    /// preparation that uploaded only what the worker had just read would pass it over and leave
    /// the upload to the first draw.
    /// </summary>
    [Fact]
    public void APageWhosePixelsWereReadButNeverSentUpGoesUpWithThePreparationNotAtItsFirstDraw()
    {
        GraphicsServices.Shared.Invoke(() =>
        {
            using var t = new ContentRuntime();
            t.Write("Boot/Logo.svg", ContentRuntime.Svg(8, 8, "#FFFFFF"));
            t.Write("A/Held.svg", ContentRuntime.Svg(300, 200, "#FF0000"));
            AtlasBuilder.Build(t.ContentRoot, TexturePages.FolderOf(t.ContentRoot));
            var cache = t.Runtime.GetSystem<ContentCache>();
            var device = GraphicsServices.Shared.Device;
            var id = Guid.NewGuid().ToString("N");
            string boot = "HeldBoot" + id, one = "HeldOne" + id;
            SceneManager.Register(boot, _ => Content.LoadSprite("Boot/Logo").texture.GetGpuTexture(device));
            SceneManager.Register(one, _ => Content.LoadSprite("A/Held"));
            t.Runtime.LoadSceneNow(boot);
            t.Runtime.Step(1 / 60f);

            // Loading the sprite reads no pixels; the GetPixel call in the next line brings them
            // into memory.
            var held = Content.LoadSprite("A/Held").texture;
            Assert.Equal(255, held.GetPixel(150, 100).R); // something read its pixels before the scene
            // The starting state the test depends on: pixels in memory, nothing on the GPU.
            Assert.True(held.HoldsPixels && !held.IsOnGpu);
            Content.PrepareScene(one, "A");
            cache.FinishPreparation(one);
            t.Runtime.LoadSceneNow(one);
            for (int i = 0; i < 3; i++) t.Runtime.Step(1 / 60f); // nothing draws here: only the slices send it up
            Assert.True(held.IsOnGpu);
            Assert.DoesNotContain(t.Log, l => l.StartsWith("Warning") || l.StartsWith("Error"));
        });
    }

    /// <summary>
    /// Compares two pages of one scene, neither of them drawn. The icon was asked for through
    /// StreamPagesOf and has to survive TrimUndrawn, while the idle picture, whose pixels were
    /// merely read, has to go.
    /// </summary>
    [Fact]
    public void PagesAskedForBySpritesAreReadOnAWorkerAndKeptWhenPagesNeverDrawnAreLetGo()
    {
        GraphicsServices.Shared.Invoke(() =>
        {
            using var t = new ContentRuntime();
            t.Write("Boot/Logo.svg", ContentRuntime.Svg(8, 8, "#FFFFFF"));
            // Pages of their own: an icon about to be shown, and a picture read once and never drawn.
            t.Write("A/Icon.svg", ContentRuntime.Svg(1100, 300, "#FF0000"));
            t.Write("A/Idle.svg", ContentRuntime.Svg(1200, 300, "#00FF00"));
            AtlasBuilder.Build(t.ContentRoot, TexturePages.FolderOf(t.ContentRoot));
            var cache = t.Runtime.GetSystem<ContentCache>();
            var device = GraphicsServices.Shared.Device;
            var id = Guid.NewGuid().ToString("N");
            string boot = "AskedBoot" + id, one = "AskedOne" + id;
            SceneManager.Register(boot, _ => Content.LoadSprite("Boot/Logo").texture.GetGpuTexture(device));
            SceneManager.Register(one, _ => { Content.LoadSprite("A/Icon"); Content.LoadSprite("A/Idle"); });
            t.Runtime.LoadSceneNow(boot);
            t.Runtime.Step(1 / 60f);
            // Loaded without PrepareScene, so nothing is read ahead and both pages start out
            // unread.
            t.Runtime.LoadSceneNow(one);
            for (int i = 0; i < 3; i++) t.Runtime.Step(1 / 60f);
            var icon = Content.LoadSprite("A/Icon").texture;
            var idle = Content.LoadSprite("A/Idle").texture;
            Assert.False(icon.HoldsPixels || icon.IsOnGpu);
            // This read puts the idle page's pixels in memory, which gives TrimUndrawn something
            // to let go of. It is also why the read count is taken only afterwards.
            Assert.Equal(255, idle.GetPixel(600, 150).G);
            int reads = cache.PageReads;

            // The list may hold nulls and the same sprite twice; the page is still read once, as
            // the count below shows.
            Content.StreamPagesOf(Content.LoadSprite("A/Icon"), null, Content.LoadSprite("A/Icon"));
            // Two things have to happen: the worker's read ends, then frames send the page up. The
            // loop waits for both, for at most 400 frames of 5 ms.
            for (int i = 0; i < 400 && (icon.Streaming || !icon.IsOnGpu); i++) { Thread.Sleep(5); t.Runtime.Step(1 / 60f); }
            Assert.True(icon.IsOnGpu); // read on the worker once, sent up in slices, no draw needed
            Assert.Equal(reads + 1, cache.PageReads);

            // The scene's let-go of pages it never drew takes the idle picture and keeps the icon asked for.
            cache.TrimUndrawn();
            Assert.False(idle.HoldsPixels || idle.IsOnGpu);
            Assert.True(icon.IsOnGpu);
            icon.GetGpuTexture(device); // the icon's first draw reads nothing
            Assert.Equal(reads + 1, cache.PageReads);
            Assert.DoesNotContain(t.Log, l => l.StartsWith("Warning") || l.StartsWith("Error"));
        });
    }

    /// <summary>
    /// Loads one sprite when woken and another when started, so the two pages are first asked for
    /// at different moments after the scene's build.
    /// </summary>
    private sealed class LoadsOnWaking : Component
    {
        public string awake = "", start = "";
        protected internal override void Awake() => Content.LoadSprite(awake);
        protected internal override void Start() => Content.LoadSprite(start);
    }

    /// <summary>
    /// Spreads the waking of a scene over many frames, so that frames pass between its build and
    /// the loads in Awake and Start. Pages read ahead look unused during that time; releasing them
    /// then would force a second read, which the count of three at the end would show.
    /// </summary>
    [Fact]
    public void PagesAProgressivelyWokenSceneLoadsInAwakeAndStartAreNeitherLetGoOfNorReadAgain()
    {
        GraphicsServices.Shared.Invoke(() =>
        {
            using var t = new ContentRuntime();
            t.Write("Boot/Logo.svg", ContentRuntime.Svg(8, 8, "#FFFFFF"));
            // Pages of their own, read ahead for the next scene; only the first is loaded by its build.
            t.Write("A/Built.svg", ContentRuntime.Svg(1100, 300, "#FF0000"));
            t.Write("A/Woken.svg", ContentRuntime.Svg(1150, 300, "#00FF00"));
            t.Write("A/Started.svg", ContentRuntime.Svg(1200, 300, "#0000FF"));
            AtlasBuilder.Build(t.ContentRoot, TexturePages.FolderOf(t.ContentRoot));
            var cache = t.Runtime.GetSystem<ContentCache>();
            var id = Guid.NewGuid().ToString("N");
            string boot = "WakingBoot" + id, next = "WakingNext" + id;
            SceneManager.Register(boot, _ => Content.LoadSprite("Boot/Logo"));
            SceneManager.Register(next, _ =>
            {
                Content.LoadSprite("A/Built");
                // Enough components that waking and starting them takes several frames of slices.
                for (int i = 0; i < 6; i++)
                {
                    // The paths are set after AddComponent returns, which is early enough because
                    // Awake runs only when the built scene is woken.
                    var c = new GameObject("waking" + i).AddComponent<LoadsOnWaking>();
                    c.awake = "A/Woken";
                    c.start = "A/Started";
                }
            });
            t.Runtime.LoadSceneNow(boot);
            t.Runtime.Step(1 / 60f);
            t.Runtime.ActivationSliceMilliseconds = 0.0001; // one call a slice

            Content.PrepareScene(next, "A");
            var op = SceneManager.LoadSceneAsync(next);
            int frames = 0, wakingFrames = 0;
            while (!op.isDone)
            {
                // A load that never completes fails here after 200 frames instead of looping
                // forever.
                Assert.True(frames++ < 200, "the load never completed");
                t.Runtime.Step(1 / 60f);
                if (t.Runtime.IsActivatingScene) wakingFrames++;
            }
            // Six Awake and six Start calls at one call a slice need more than three frames.
            // Without this check the test could pass with everything woken in a single frame,
            // which would prove nothing.
            Assert.True(wakingFrames > 3, $"woken in {wakingFrames} frames");
            for (int i = 0; i < 3; i++) t.Runtime.Step(1 / 60f);

            foreach (var path in new[] { "A/Built", "A/Woken", "A/Started" })
                Assert.True(cache.Sprites[path].texture.IsOnGpu, path);
            Assert.Equal(3, cache.PageReads); // each read once, ahead
            Assert.DoesNotContain(t.Log, l => l.StartsWith("Warning") || l.StartsWith("Error"));
        });
    }

    /// <summary>
    /// The size of the old scene's own page decides the order. At 4 bytes a pixel, 1200 x 1000 is
    /// 4.8 MB, so the next page waits until the old one has gone and the two are never in memory
    /// together. 300 x 200 is only 0.24 MB, so the next page is read at once, while the curtain is
    /// still closing. The parameter kind serves only as the failure message.
    /// </summary>
    [Theory]
    [InlineData("own pages of several MB", 1200, 1000, true)]
    [InlineData("a small own page", 300, 200, false)]
    public void AChangeFromASceneWithLargePagesOfItsOwnReadsTheNextOnesOnlyOnceTheCurtainHasClosed(string kind, int w, int h, bool waits)
    {
        GraphicsServices.Shared.Invoke(() =>
        {
            using var t = new ContentRuntime();
            t.Write("Boot/Logo.svg", ContentRuntime.Svg(8, 8, "#FFFFFF"));
            t.Write("A/Own.svg", ContentRuntime.Svg(w, h, "#FF0000"));
            t.Write("B/Next.svg", ContentRuntime.Svg(1100, 300, "#0000FF"));
            AtlasBuilder.Build(t.ContentRoot, TexturePages.FolderOf(t.ContentRoot));
            var cache = t.Runtime.GetSystem<ContentCache>();
            var device = GraphicsServices.Shared.Device;
            var id = Guid.NewGuid().ToString("N");
            string boot = "CurtainBoot" + id, one = "CurtainOne" + id, two = "CurtainTwo" + id;
            SpriteRenderer? shown = null;
            SceneManager.Register(boot, _ => Content.LoadSprite("Boot/Logo").texture.GetGpuTexture(device));
            // The build makes the renderer without a sprite; it gets one only when the scene is
            // already running.
            SceneManager.Register(one, _ => shown = new GameObject("own").AddComponent<SpriteRenderer>());
            SceneManager.Register(two, _ => Content.LoadSprite("B/Next"));
            t.Runtime.LoadSceneNow(boot);
            t.Runtime.Step(1 / 60f);
            Content.PrepareScene(one, "A");
            cache.FinishPreparation(one);
            t.Runtime.LoadSceneNow(one);
            shown!.sprite = Content.LoadSprite("A/Own");
            for (int i = 0; i < 3; i++) t.Runtime.Step(1 / 60f);
            var own = shown.sprite!.texture;
            own.GetGpuTexture(device); // what a draw does
            // Taken after the old scene's page was read, so any increase from here on is the page
            // of B/Next.
            int reads = cache.PageReads;

            // The curtain closes over the old scene: it is still drawn, so its page stays.
            Content.PrepareScene(two, "B");
            var op = SceneManager.LoadSceneAsync(two);
            // Keeps the change from going ahead, as a curtain that is still closing does.
            op.allowSceneActivation = false;
            // Time enough for a worker to read it, were it reading.
            for (int i = 0; i < 40 && cache.PageReads == reads; i++) { Thread.Sleep(5); t.Runtime.Step(1 / 60f); }
            Assert.True(own.IsOnGpu, kind);
            // In the waiting case the loop above ran through all its 40 frames without seeing a
            // read; in the other case it stopped at the first one.
            Assert.Equal(waits ? reads : reads + 1, cache.PageReads);
            // The old scene is still visible through the closing curtain, so its renderer must go
            // on drawing.
            Assert.False(shown.held);

            // Closed: the old scene is no longer drawn and its own page goes before the next one's are read.
            op.allowSceneActivation = true;
            t.Runtime.Step(1 / 60f);
            // With a small page nothing has to be released first, so neither a held renderer nor
            // an early release is expected in this frame.
            if (waits)
            {
                Assert.False(own.IsOnGpu);
                // The renderer has to be held as well, since drawing it again would call for the
                // page that was just released.
                Assert.True(shown.held);
            }
            int frames = 0;
            while (!op.isDone) { Assert.True(frames++ < 100, "the load never completed"); t.Runtime.Step(1 / 60f); }
            for (int i = 0; i < 3; i++) t.Runtime.Step(1 / 60f);
            Assert.True(cache.Sprites["B/Next"].texture.IsOnGpu);
            Assert.False(own.IsOnGpu);
            Assert.Equal(reads + 1, cache.PageReads); // read once, ahead of its build
            Assert.DoesNotContain(t.Log, l => l.StartsWith("Warning") || l.StartsWith("Error"));
        });
    }

    /// <summary>
    /// Covers a load that is replaced between two points: the old scene is no longer drawn, but the
    /// next one is not yet built. The old scene is then still the current one, so its renderers
    /// have to be let go of again or the screen would stay empty.
    /// </summary>
    [Fact]
    public void AChangeReplacedAfterTheCurtainClosedDrawsTheOldSceneAgain()
    {
        GraphicsServices.Shared.Invoke(() =>
        {
            using var t = new ContentRuntime();
            t.Write("Boot/Logo.svg", ContentRuntime.Svg(8, 8, "#FFFFFF"));
            t.Write("A/Own.svg", ContentRuntime.Svg(1200, 1000, "#FF0000"));
            t.Write("B/Next.svg", ContentRuntime.Svg(300, 200, "#0000FF"));
            AtlasBuilder.Build(t.ContentRoot, TexturePages.FolderOf(t.ContentRoot));
            var device = GraphicsServices.Shared.Device;
            var id = Guid.NewGuid().ToString("N");
            string boot = "ReplacedBoot" + id, one = "ReplacedOne" + id, two = "ReplacedTwo" + id;
            SpriteRenderer? shown = null;
            SceneManager.Register(boot, _ => Content.LoadSprite("Boot/Logo").texture.GetGpuTexture(device));
            // The renderer is kept in a variable so that its held flag can be watched from outside
            // the scene.
            SceneManager.Register(one, _ => (shown = new GameObject("own").AddComponent<SpriteRenderer>()).sprite = Content.LoadSprite("A/Own"));
            SceneManager.Register(two, _ => Content.LoadSprite("B/Next"));
            t.Runtime.LoadSceneNow(boot);
            t.Runtime.Step(1 / 60f);
            t.Runtime.LoadSceneNow(one);
            for (int i = 0; i < 3; i++) t.Runtime.Step(1 / 60f);
            shown!.sprite!.texture.GetGpuTexture(device);
            // Limits the activation work of one frame, so that the change does not run through
            // within a single step.
            t.Runtime.ActivationSliceMilliseconds = 1;

            Content.PrepareScene(two, "B");
            var op = SceneManager.LoadSceneAsync(two);
            op.allowSceneActivation = false;
            // Set while allowSceneActivation is still false: the old scene may be put away, but
            // the change itself is not yet allowed.
            op.prepareActivation = true; // the curtain has closed
            // Stopped in the frame the curtain closes over the old scene: from then on the next one's pages
            // are read, and a worker quicker than the frames may let it be built in the very next one.
            for (int i = 0; i < 10 && !shown.held; i++) t.Runtime.Step(1 / 60f);
            Assert.True(shown.held);
            // Together with the check above, this pins down the moment wanted: the old scene is
            // hidden and the new one not begun.
            Assert.False(t.Runtime.IsActivatingScene);
            // Another load takes over before this one built its scene: the old one is shown again.
            var again = SceneManager.LoadSceneAsync(one);
            // The second load is held back too, so the old scene is shown again because the first
            // load was cancelled, not because a new scene came up.
            again.allowSceneActivation = false;
            t.Runtime.Step(1 / 60f);
            // The replaced operation is marked as cancelled, so code waiting for it can tell that
            // its scene will not come.
            Assert.True(op.isCancelled);
            Assert.False(shown.held);
        });
    }

    /// <summary>
    /// Keeps the sprite it loads in Start. The field is null until then, which the test uses to
    /// tell whether Start has run.
    /// </summary>
    private sealed class ShowsOnStart : Component
    {
        public string path = "";
        public Sprite? sprite;
        protected internal override void Start() => sprite = Content.LoadSprite(path);
    }

    /// <summary>
    /// Prepares a scene with two lists of folders: A is read ahead, and Saved is left until the
    /// scene runs. Which pages of Saved are needed is known only when the objects have loaded their
    /// sprites in Start, so reading the folder earlier would also bring in pages that nobody shows.
    /// </summary>
    [Fact]
    public void PagesOfFoldersReadOnceRunningAreReadAfterTheLastStartAndOnlyThoseItsObjectsUse()
    {
        GraphicsServices.Shared.Invoke(() =>
        {
            using var t = new ContentRuntime();
            t.Write("Boot/Logo.svg", ContentRuntime.Svg(8, 8, "#FFFFFF"));
            t.Write("A/Shown.svg", ContentRuntime.Svg(300, 200, "#FF0000"));
            t.Write("Saved/Used.svg", ContentRuntime.Svg(1100, 300, "#00FF00"));
            // A page of its own in the same folder as the used one, so reading the whole folder
            // would raise the count to three.
            t.Write("Saved/Unused.svg", ContentRuntime.Svg(1200, 300, "#0000FF"));
            AtlasBuilder.Build(t.ContentRoot, TexturePages.FolderOf(t.ContentRoot));
            var cache = t.Runtime.GetSystem<ContentCache>();
            var id = Guid.NewGuid().ToString("N");
            string boot = "RunningBoot" + id, next = "RunningNext" + id;
            ShowsOnStart? shows = null;
            SceneManager.Register(boot, _ => Content.LoadSprite("Boot/Logo"));
            SceneManager.Register(next, _ =>
            {
                Content.LoadSprite("A/Shown");
                shows = new GameObject("saved").AddComponent<ShowsOnStart>();
                shows.path = "Saved/Used";
            });
            t.Runtime.LoadSceneNow(boot);
            t.Runtime.Step(1 / 60f);
            t.Runtime.ActivationSliceMilliseconds = 0.0001; // woken and started over several frames

            // The first list is read before the scene is built, the second only after its last
            // Start.
            Content.PrepareScene(next, ["A"], ["Saved"]);
            var op = SceneManager.LoadSceneAsync(next);
            int frames = 0;
            while (!op.isDone)
            {
                Assert.True(frames++ < 200, "the load never completed");
                t.Runtime.Step(1 / 60f);
                // While the scene is being woken and Start has not run, one read at most is
                // allowed. A second would mean that Saved was begun too early.
                if (t.Runtime.IsActivatingScene && shows?.sprite is null) Assert.InRange(cache.PageReads, 0, 1); // only A's
            }
            // The page is read on a worker after the load is done, so a few more frames are needed
            // before it is on the GPU.
            for (int i = 0; i < 30 && !shows!.sprite!.texture.IsOnGpu; i++) { Thread.Sleep(5); t.Runtime.Step(1 / 60f); }
            Assert.True(shows!.sprite!.texture.IsOnGpu);
            // One page for A/Shown and one for Saved/Used.
            Assert.Equal(2, cache.PageReads); // the page nothing uses is not read

            Assert.DoesNotContain(t.Log, l => l.StartsWith("Warning") || l.StartsWith("Error"));
        });
    }
}
