namespace Salvage.Platform;

/// <summary>A collider came into a trigger volume (called on both sides, once per pair).</summary>
public interface ITriggerEnterHandler
{
    void OnTriggerEnter(Collider other);
}
