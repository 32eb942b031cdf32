namespace Implementations.Interplay;

/// <summary>What a special room switches when it opens (and puts back while it is closed): the way to the level exit.</summary>
public interface ISpecialRoomActivator
{
    void Activate();

    void Deactivate();
}
