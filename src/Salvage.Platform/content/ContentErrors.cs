namespace Salvage.Platform;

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
