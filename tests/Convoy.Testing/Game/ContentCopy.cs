using Convoy.Engine.Content;

namespace Convoy.Game.Tests.Support;

/// <summary>A copy of the shipped content folder that a test may damage, removed afterwards.</summary>
public sealed class ContentCopy : IDisposable
{
    public ContentCopy()
    {
        var source = ResourceRegistry.FindContentRoot() ?? throw new InvalidOperationException("no content folder");
        Root = Path.Combine(Path.GetTempPath(), "convoy-content-" + Guid.NewGuid().ToString("N")[..12]);
        foreach (var file in Directory.EnumerateFiles(source, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(Root, Path.GetRelativePath(source, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    public string Root { get; }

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
