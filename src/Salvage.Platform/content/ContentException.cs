namespace Salvage.Platform;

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
