using CakeGame.Tools.SoundGen;

// Writes every clip of the recipe table as a 16-bit mono WAV under the given folder.
//   dotnet run --project tools/SoundGen -- assets/Sounds            all clips
//   dotnet run --project tools/SoundGen -- assets/Sounds pop chime  only these
if (args.Length == 0 || args[0] is "-h" or "--help")
{
    Console.WriteLine("usage: SoundGen <output folder> [clip names...]");
    Console.WriteLine("clips: " + string.Join(", ", Recipes.All.Select(r => r.Path)));
    return args.Length == 0 ? 1 : 0;
}

var outDir = Path.GetFullPath(args[0]);
var only = args.Skip(1).ToHashSet(StringComparer.Ordinal);
var unknown = only.Where(n => Recipes.All.All(r => r.Path != n)).ToList();
if (unknown.Count > 0)
{
    Console.Error.WriteLine("unknown clips: " + string.Join(", ", unknown));
    return 1;
}

foreach (var recipe in Recipes.All)
{
    if (only.Count > 0 && !only.Contains(recipe.Path)) continue;
    var samples = recipe.Render(recipe.SampleRate);
    var path = Path.Combine(outDir, recipe.Path.Replace('/', Path.DirectorySeparatorChar) + ".wav");
    Directory.CreateDirectory(Path.GetDirectoryName(path)!);
    Wav.WriteMono16(path, samples, recipe.SampleRate);
    Console.WriteLine($"{recipe.Path,-24} {samples.Length / (double)recipe.SampleRate,6:0.000} s  {new FileInfo(path).Length / 1024,5} KiB");
}
return 0;
