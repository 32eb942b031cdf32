namespace Salvage.Platform;

/// <summary>Builds a scene by key (the content loader, or code for tests and tools).</summary>
public interface ISceneSource
{
    bool Knows(string key);

    /// <summary>Fills the scene, which is active while this runs, with its objects.</summary>
    void Build(string key, Scene scene);
}
