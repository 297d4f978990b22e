namespace Ovra.Tessaro.Tools.Scores;

/// <summary>A score's faults as the tool reports them: the file, the line when there is one, and the cause.</summary>
internal sealed class ScoreErrors(string fileName)
{
    public ToolException At(int line, string message) =>
        new(line > 0 ? $"{fileName}:{line}: {message}" : $"{fileName}: {message}");
}
