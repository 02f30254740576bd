namespace FlipRider.Desktop;

/// <summary>A line of the --input file that cannot be read; <see cref="Line"/> is 1-based (0: the whole file).</summary>
public sealed class ScriptedInputException(string source, int line, string problem)
    : FormatException(line > 0 ? $"{source} line {line}: {problem}" : $"{source}: {problem}")
{
    public int Line { get; } = line;

    public string Problem { get; } = problem;
}
