namespace Convoy.Engine.Content;

/// <summary>
/// A text file from the content folder, loaded by its path without extension. <see cref="DecodeProblem"/>
/// says why the file's bytes are not text it could decode exactly (its <see cref="Text"/> then holds
/// U+FFFD where they failed); a reader that must not guess treats such a file as damaged.
/// </summary>
public sealed class TextAsset(string name, string text, string? decodeProblem = null)
{
    public string Name { get; } = name;

    public string Text { get; } = text;

    public string? DecodeProblem { get; } = decodeProblem;
}
