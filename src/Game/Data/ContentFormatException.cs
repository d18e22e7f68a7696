using System;

namespace Game.Data;

/// <summary>A shipped data file that cannot be used: names the file, the field path and what is wrong.</summary>
public class ContentFormatException : Exception
{
    public string File { get; }
    public string Field { get; }
    public string Problem { get; }

    public ContentFormatException(string file, string field, string problem)
        : base($"{file}: {(field.Length == 0 ? "(root)" : field)}: {problem}")
    {
        File = file;
        Field = field;
        Problem = problem;
    }
}
