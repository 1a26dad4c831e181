using Convoy.Engine.Content;

namespace Convoy.Game.Tests.Support;

/// <summary>A copy of the shipped content folder that a test may damage, removed afterwards.</summary>
public sealed class ContentCopy : IDisposable
{
    public ContentCopy()
    {
        var source = ResourceRegistry.FindContentRoot() ?? throw new InvalidOperationException("no content folder");
        Root = Path.Combine(Path.GetTempPath(), "convoy-content-" + Guid.NewGuid().ToString("N")[..12]);
        CopyFolder(source, Root);
    }

    public string Root { get; }

    /// <summary>Copies every file under <paramref name="from"/> to the same place under <paramref name="to"/>.</summary>
    public static void CopyFolder(string from, string to)
    {
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    public string LayoutFile(int number) => Path.Combine(Root, "Levels", $"Level {number}.json");

    public void Dispose()
    {
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temp folder is not worth failing a test over.
        }
    }
}
