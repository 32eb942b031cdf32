namespace Salvage.Platform;

/// <summary>Loads every document of a content folder and reports every error (`--validate-content`).</summary>
public static class ContentValidator
{
    public static IReadOnlyList<ContentError> ValidateAll(string root)
    {
        var library = new ContentLibrary(root);
        if (!Directory.Exists(library.Root))
            return new[] { new ContentError(root, "$", "the content folder does not exist") };
        var errors = new ContentErrors();
        foreach (var key in library.Keys()) library.Validate(key, errors);
        // a document referred to by others is loaded more than once; report each problem once
        return errors.Items.Distinct().ToArray();
    }
}
