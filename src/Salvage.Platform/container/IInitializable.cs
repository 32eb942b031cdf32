namespace Salvage.Platform.Container;

/// <summary>An entry point that wants a call once the container has been built.</summary>
public interface IInitializable
{
    void Initialize();
}
