using CakeGame.Tools.AtlasGen;

// dotnet AtlasGen.dll CONTENT_FOLDER PAGES_FOLDER
//   rasterises every SVG of the content folder into texture pages (only groups whose sources changed):
//   the reference set in PAGES_FOLDER and the set for small windows in its folder inside it, each page
//   also as the S3TC blocks the GPU gets
if (args.Length != 2)
{
    Console.Error.WriteLine("usage: AtlasGen CONTENT_FOLDER PAGES_FOLDER");
    return 2;
}
try
{
    var (full, small) = AtlasBuilder.BuildSets(args[0], args[1], compress: true);
    foreach (var (set, report) in new[] { ("reference", full), ("small", small) })
        Console.WriteLine($"AtlasGen ({set} set): {report.Sprites} sprites on {report.Pages} pages ({report.Compressed} as blocks); {report.GroupsBuilt} groups drawn, {report.GroupsKept} unchanged");
    return 0;
}
catch (AtlasException e)
{
    // The canonical "file: error CODE: text" form, so the build names the broken file.
    Console.WriteLine($"{e.SourcePath}: error ATLAS1: {e.Message}");
    return 1;
}
