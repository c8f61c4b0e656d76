/*
 * Measures the picture library's listing and scrolling on a grid built by hand. Setup writes 500
 * small pictures with matching thumbnails into a temporary data folder, then wires a viewport,
 * scroll area and RecyclingGrid to an item list that starts empty. The benchmarks fill that list
 * from BasicGridAdapter.List and step the runtime so the grid can follow, and Cleanup removes the
 * folder.
 */
using BenchmarkDotNet.Attributes;
using CakeGame.Engine;
using Microsoft.Xna.Framework;

namespace CakeGame.Bench;

/// <summary>
/// The hub's picture library with 500 pictures: listing them (paired by name, parsed, sorted) and filling
/// the grid's first screen, and a scroll from the top to the bottom of the grid, one frame per 40 pixels.
/// The cells here carry the library's parts without pictures; thumbnails decode on workers in the game.
/// Measures only.
/// </summary>
[MemoryDiagnoser]
public class LibraryBench
{
    private GameRuntime _runtime = null!;
    private string _data = "";
    private RecyclingGrid _grid = null!;
    private ObservableItems<CakeGame.MyGridItemModel> _items = null!;

    [GlobalSetup]
    public void Setup()
    {
        _data = Path.Combine(Path.GetTempPath(), "cakegame-bench", Guid.NewGuid().ToString("N"));
        _runtime = new GameRuntime(new RuntimeOptions { DataPath = _data, LogToConsole = false, LogToFile = false, ScreenWidth = 1920, ScreenHeight = 1080 });
        _runtime.MakeCurrent();
        UiModule.Install(_runtime);
        var jpeg = ImageCodec.EncodeJpeg(Enumerable.Repeat(new Color(200, 150, 180), 57 * 32).ToArray(), 57, 32);
        Directory.CreateDirectory(Path.Combine(_data, "Screnshots"));
        Directory.CreateDirectory(Path.Combine(_data, "Screnshots_Thumbs"));
        for (int i = 1; i <= 500; i++)
        {
            // Both folders get the same name for a picture, which is what pairs them: i = 7 gives
            // 7_3_1.jpg in each.
            File.WriteAllBytes(Path.Combine(_data, "Screnshots", $"{i}_{i % 4}_{i % 6}.jpg"), jpeg);
            File.WriteAllBytes(Path.Combine(_data, "Screnshots_Thumbs", $"{i}_{i % 4}_{i % 6}.jpg"), jpeg);
        }
        var canvas = UI.CreateCanvas("Canvas");
        var view = UI.CreateObject("viewport", canvas.transform, new Vector2(1440, 640));
        view.gameObject.AddComponent<RectMask2D>();
        var content = UI.CreateObject("content", view.transform);
        // Pinned to the viewport's top edge with the pivot at its own top, so added height extends
        // downwards and a growing y scrolls towards the end.
        content.anchorMin = new Vector2(0, 1); content.anchorMax = new Vector2(1, 1); content.pivot = new Vector2(0.5f, 1);
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        scroll.content = content;
        scroll.viewport = view;
        scroll.horizontal = false;
        _grid = view.gameObject.AddComponent<RecyclingGrid>();
        _grid.scroll = scroll;
        // Three cells fit across the 1440 wide viewport (3 x 440 + 2 x 30 = 1380), and a row takes
        // 320 with its spacing, so 640 shows two rows.
        _grid.cellSize = new Vector2(440, 290);
        _grid.spacing = new Vector2(30, 30);
        _grid.createCell = parent =>
        {
            var root = UI.CreateObject("cell", parent.transform, new Vector2(440, 290));
            var views = UI.CreateObject("Views", root.transform);
            UI.CreateImage(views.transform, "Picture", (Sprite?)null, new Vector2(400, 225));
            var stars = UI.CreateObject("Stars", views.transform);
            for (int s = 0; s < 5; s++) UI.CreateImage(stars.transform, s.ToString(System.Globalization.CultureInfo.InvariantCulture), (Sprite?)null, new Vector2(40, 40));
            return new CakeGame.MyGridItemViewsHolder { root = root, views = views };
        };
        // Reads the field when a cell is bound, not here, so assigning _items below is early
        // enough as long as it comes before Bind.
        _grid.bindCell = (c, i) => ((CakeGame.MyGridItemViewsHolder)c).ShowMarks(_items![i]);
        _items = new ObservableItems<CakeGame.MyGridItemModel>();
        _grid.Bind(_items);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _runtime.Dispose();
        // Runs after the runtime is disposed, as its data lives here. An IOException, such as from
        // a file still in use, just leaves the folder behind.
        try { Directory.Delete(_data, true); } catch (IOException) { }
    }

    [Benchmark]
    public int ListAndShowTheFirstScreenOf500()
    {
        _items.ReplaceAll(CakeGame.BasicGridAdapter.List());
        _grid.ScrollToTop();
        _runtime.Step(1f / 60f);
        return _grid.AliveCells.Count;
    }

    [Benchmark]
    public int ScrollFromTopToBottom()
    {
        // Lists only when nothing is loaded yet, so later calls time the scroll alone.
        if (_items.Count == 0) _items.ReplaceAll(CakeGame.BasicGridAdapter.List());
        var content = _grid.scroll!.content!;
        int frames = 0;
        // Stops one viewport height (640) short of the content's end. A content height of 1640
        // gives y = 0 to 960, which is 25 frames.
        for (float y = 0; y < content.sizeDelta.Y - 640; y += 40, frames++)
        {
            content.anchoredPosition = new Vector2(0, y);
            _runtime.Step(1f / 60f);
        }
        return frames;
    }
}
