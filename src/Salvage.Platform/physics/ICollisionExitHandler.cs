/*
 * Tells a component on either side that a solid contact ended.
 */
namespace Salvage.Platform;

public interface ICollisionExitHandler
{
    void OnCollisionExit(Collision collision);
}
