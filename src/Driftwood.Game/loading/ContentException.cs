namespace Driftwood.Game.Loading;

/// <summary>One thing wrong in a content file: where (JSON path and record) and what.</summary>
public readonly record struct ContentProblem(string Path, string? Record, string? Field, string Message)
{
    public override string ToString()
    {
        var where = Record == null ? Path : $"{Path} ({Record})";
        return Field == null ? $"{where}: {Message}" : $"{where}, field \"{Field}\": {Message}";
    }
}

/// <summary>
/// A content file that cannot be used. The game does not start on half its data, so this stops
/// the start; the message names the file and every problem found in it.
/// </summary>
public sealed class ContentException : Exception
{
    public ContentException(string file, IReadOnlyList<ContentProblem> problems)
        : base(Format(file, problems))
    {
        File = file;
        Problems = problems;
    }

    /// <summary>Several bad files at once: the message names each file with its problems.</summary>
    public ContentException(IReadOnlyList<ContentException> files)
        : base(string.Join("\n", files.Select(f => f.Message)))
    {
        File = string.Join(", ", files.Select(f => f.File));
        Problems = files.SelectMany(f => f.Problems).ToArray();
    }

    public string File { get; }
    public IReadOnlyList<ContentProblem> Problems { get; }

    private static string Format(string file, IReadOnlyList<ContentProblem> problems) =>
        problems.Count == 1
            ? $"{file}: {problems[0]}"
            : $"{file}: {problems.Count} problems:" + string.Concat(problems.Select(p => "\n  " + p));
}

/// <summary>Collects the problems of one file so a single run reports all of them, not just the first.</summary>
public sealed class ContentErrors
{
    private readonly List<ContentProblem> problems = new();

    public ContentErrors(string file) => File = file;

    public string File { get; }
    public IReadOnlyList<ContentProblem> Problems => problems;
    public bool Any => problems.Count > 0;

    public void Add(string path, string? record, string? field, string message) =>
        problems.Add(new ContentProblem(path, record, field, message));

    public void ThrowIfAny()
    {
        if (problems.Count > 0) throw new ContentException(File, problems.ToArray());
    }
}
