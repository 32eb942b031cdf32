namespace Salvage.Platform.Container;

/// <summary>Adds the registrations of one part of the game to a container that is being built.</summary>
public interface IInstaller
{
    void Install(IContainerBuilder builder);
}
