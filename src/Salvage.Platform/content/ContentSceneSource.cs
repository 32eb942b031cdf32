namespace Salvage.Platform;

/// <summary>Serves the scene documents of a content library ("scenes/Level1") to the scene manager.</summary>
public sealed class ContentSceneSource : ISceneSource
{
    private readonly ContentLibrary _library;

    public ContentSceneSource(ContentLibrary library) => _library = library;

    /// <summary>Scene documents, and documents that cannot be read at all: loading one reports why instead of calling it unknown.</summary>
    public bool Knows(string key)
        => _library.KindOf(key) switch
        {
            ContentKind.Scene => true,
            ContentKind.Missing => _library.Contains(key),
            _ => false,
        };

    /// <summary>A scene with errors is logged and refused (the load fails and the scene is unloaded).</summary>
    public void Build(string key, Scene scene)
    {
        var errors = new ContentErrors();
        _library.BuildScene(key, scene, errors);
        if (errors.Count == 0) return;
        errors.LogAll();
        throw new ContentException($"scene '{key}' did not load", errors.Items.ToArray());
    }
}
