namespace Convoy.Engine.Input;

/// <summary>A line of an input script that cannot be read; the message names the file, the line and the command.</summary>
public sealed class InputScriptException : Exception
{
    public InputScriptException()
    {
        FileName = "";
    }

    public InputScriptException(string message)
        : base(message)
    {
        FileName = "";
    }

    public InputScriptException(string message, Exception inner)
        : base(message, inner)
    {
        FileName = "";
    }

    public InputScriptException(string fileName, int line, string source, string problem)
        : base($"{fileName}, line {line}: {problem} in \"{source}\"")
    {
        FileName = fileName;
        Line = line;
    }

    public string FileName { get; }

    public int Line { get; }
}
