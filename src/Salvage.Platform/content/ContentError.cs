namespace Salvage.Platform;

/// <summary>One problem in an authored document: which document, where in it, and what was expected.</summary>
public sealed record ContentError(string Key, string Path, string Message)
{
    public override string ToString() => $"{Key}: {Path}: {Message}";
}

/// <summary>Errors collected while loading, so one pass reports every problem instead of the first.</summary>
public sealed class ContentErrors
{
    private readonly List<ContentError> _items = new();

    public IReadOnlyList<ContentError> Items => _items;

    public int Count => _items.Count;

    public void Add(string key, string path, string message) => _items.Add(new ContentError(key, path, message));

    public void AddRange(IEnumerable<ContentError> errors) => _items.AddRange(errors);

    /// <summary>Writes every error to the engine log (run-time loads: the caller gets null).</summary>
    public void LogAll()
    {
        foreach (var error in _items) Log.Error(error.ToString());
    }

    public override string ToString() => string.Join(Environment.NewLine, _items);
}

/// <summary>A document that did not load; carries every error found in it.</summary>
public sealed class ContentException : Exception
{
    public ContentException(string message, IReadOnlyList<ContentError> errors)
        : base(errors.Count == 0 ? message : message + Environment.NewLine + string.Join(Environment.NewLine, errors))
    {
        Errors = errors;
    }

    public IReadOnlyList<ContentError> Errors { get; }
}
