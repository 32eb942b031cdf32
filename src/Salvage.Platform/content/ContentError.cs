namespace Salvage.Platform;

/// <summary>One problem in an authored document: which document, where in it, and what was expected.</summary>
public sealed record ContentError(string Key, string Path, string Message)
{
    public override string ToString() => $"{Key}: {Path}: {Message}";
}
