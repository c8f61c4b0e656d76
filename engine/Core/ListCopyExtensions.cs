namespace CakeGame.Engine;

internal static class ListCopyExtensions
{
    /// <summary>Copies into a reused buffer (null-terminated) so the list may change while the copy is walked (passes while drawing, starts and timed calls that add more).</summary>
    public static T?[] ToArrayCached<T>(this List<T> list, ref T?[] buffer) where T : class
    {
        if (buffer.Length < list.Count + 1) buffer = new T?[Math.Max(list.Count + 1, buffer.Length * 2)];
        list.CopyTo(buffer!, 0);
        buffer[list.Count] = null;
        return buffer;
    }
}
