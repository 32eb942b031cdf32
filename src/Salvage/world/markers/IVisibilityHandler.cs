using Salvage.Platform;

namespace Implementations.Markers;

/// <summary>Tells where a target's point is for a camera.</summary>
public interface IVisibilityHandler
{
    Transform CheckedPoint { get; }

    void Activate(Camera camera);

    void Deactivate();

    VisibilityState GetState();
}
