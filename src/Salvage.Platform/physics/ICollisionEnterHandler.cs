/*
 * Tells a component on either side that two solid colliders started touching.
 */
namespace Salvage.Platform;

public interface ICollisionEnterHandler
{
    void OnCollisionEnter(Collision collision);
}
