namespace Salvage.Platform;

/// <summary>A collider left a trigger volume, or one of the two was disabled or destroyed while inside.</summary>
public interface ITriggerExitHandler
{
    void OnTriggerExit(Collider other);
}
