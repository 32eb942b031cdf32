namespace Salvage.Platform;

/// <summary>
/// Loads every document of a content folder and reports every error (`--validate-content`): each JSON
/// document is loaded as the game would, each sprite and sound file is checked to decode, and then every
/// check the game registered (what only the game knows, such as the scene it starts in) runs over the library.
/// </summary>
public static class ContentValidator
{
    private static readonly List<Action<ContentLibrary, ContentErrors>> _checks = new();

    /// <summary>Adds a check of the whole library to every later validation; the same check is added once.</summary>
    public static void AddCheck(Action<ContentLibrary, ContentErrors> check)
    {
        ArgumentNullException.ThrowIfNull(check);
        lock (_checks)
            if (!_checks.Contains(check)) _checks.Add(check);
    }

    /// <summary>Every error of the folder, with the registered checks.</summary>
    public static IReadOnlyList<ContentError> ValidateAll(string root)
    {
        Action<ContentLibrary, ContentErrors>[] checks;
        lock (_checks) checks = _checks.ToArray();
        return ValidateAll(root, checks);
    }

    /// <summary>Every error of the folder, with the given checks of the whole library instead of the registered ones.</summary>
    public static IReadOnlyList<ContentError> ValidateAll(string root, params Action<ContentLibrary, ContentErrors>[] checks)
    {
        var library = new ContentLibrary(root);
        if (!Directory.Exists(library.Root))
            return new[] { new ContentError(root, "$", "the content folder does not exist") };
        var errors = new ContentErrors();
        foreach (var key in library.Keys()) library.Validate(key, errors);
        foreach (var file in MediaFileCheck.Files(library.Root))
        {
            var problem = MediaFileCheck.Problem(Path.Combine(library.Root, file));
            if (problem != null) errors.Add(file, "$", problem);
        }
        foreach (var check in checks) check(library, errors);
        // a document referred to by others is loaded more than once; report each problem once
        return errors.Items.Distinct().ToArray();
    }
}
