using System.Reflection;
using System.Reflection.Metadata;
using System.Reflection.PortableExecutable;

namespace CakeGame.Tests.Build;

/// <summary>
/// The build compiles the game and everything it loads from its own folder ahead of time; a filter that
/// lets one assembly through as plain IL, or an incremental build that copies the IL back over an image,
/// only shows up as a slower start. The images must keep pointing at the PDBs beside them.
/// </summary>
public class PrecompiledOutputTests
{
    private static readonly bool Expected = typeof(PrecompiledOutputTests).Assembly
        .GetCustomAttributes<AssemblyMetadataAttribute>().Single(a => a.Key == "CakeGameReadyToRun").Value == "true";

    public static TheoryData<string> Folders()
    {
        var here = AppContext.BaseDirectory; // .../tests/CakeGame.Tests/bin/<Configuration>/<tfm>/
        var tfm = new DirectoryInfo(here).Name;
        var configuration = new DirectoryInfo(here).Parent!.Name;
        var root = new DirectoryInfo(here);
        while (!File.Exists(Path.Combine(root.FullName, "CakeGame.slnx"))) root = root.Parent!;
        return new TheoryData<string>(here, Path.Combine(root.FullName, "game", "bin", configuration, tfm));
    }

    [Theory]
    [MemberData(nameof(Folders))]
    public void The_game_and_every_assembly_it_loads_from_its_folder_are_precompiled_with_matching_symbols(string folder)
    {
        var seen = new SortedSet<string>(StringComparer.Ordinal);
        var pending = new Queue<string>(["CakeGame"]);
        while (pending.TryDequeue(out var name))
        {
            var file = Path.Combine(folder, name + ".dll");
            if (!seen.Add(name) || !File.Exists(file)) continue; // the framework's own, precompiled by its makers
            using var pe = new PEReader(File.OpenRead(file));
            Assert.True(IsPrecompiled(pe) == Expected, $"{file} is {(Expected ? "plain IL" : "precompiled")}");
            var metadata = pe.GetMetadataReader();
            foreach (var handle in metadata.AssemblyReferences)
                pending.Enqueue(metadata.GetString(metadata.GetAssemblyReference(handle).Name));
            var pdb = Path.ChangeExtension(file, ".pdb");
            if (File.Exists(pdb)) Assert.True(PointsAt(pe, pdb), $"{file} does not match {pdb}");
        }
        Assert.Contains("CakeGame.Engine", seen);
        Assert.Contains("MonoGame.Framework", seen);
    }

    private static bool IsPrecompiled(PEReader pe) => pe.PEHeaders.CorHeader!.ManagedNativeHeaderDirectory.Size > 0;

    private static bool PointsAt(PEReader pe, string pdbFile)
    {
        var codeView = pe.ReadDebugDirectory().First(e => e.Type == DebugDirectoryEntryType.CodeView);
        var expected = new BlobContentId(pe.ReadCodeViewDebugDirectoryData(codeView).Guid, codeView.Stamp);
        using var provider = MetadataReaderProvider.FromPortablePdbStream(File.OpenRead(pdbFile));
        return new BlobContentId(provider.GetMetadataReader().DebugMetadataHeader!.Id) == expected;
    }
}
