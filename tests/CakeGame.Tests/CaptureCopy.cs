namespace CakeGame.Tests;

/// <summary>
/// Puts a copy of a test's capture in the temp folder so a developer can look at it. Only a
/// convenience: another test run on the same machine may hold the same file, so a copy that fails
/// is skipped rather than failing the test.
/// </summary>
public static class CaptureCopy
{
    public static void Keep(string file, string name)
    {
        try { File.Copy(file, Path.Combine(Path.GetTempPath(), name + ".png"), overwrite: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
