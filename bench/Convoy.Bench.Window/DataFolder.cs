/*
 * Creates a uniquely named temp folder for a run and removes it on request; an IOException while
 * deleting is swallowed, leaving whatever remains.
 */
namespace Convoy.Bench.Window;

internal static class DataFolder
{
    public static string Fresh()
    {
        var folder = Path.Combine(Path.GetTempPath(), "convoy-bench-window-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(folder);
        return folder;
    }

    public static void Remove(string folder)
    {
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
