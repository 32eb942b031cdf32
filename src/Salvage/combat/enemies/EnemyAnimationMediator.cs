using Salvage.Platform;

namespace Implementations.Gameplay;

/// <summary>On the enemy's animated body: the end of the appearing animation starts the patrol.</summary>
public class EnemyAnimationMediator : Component
{
    // Authored.
    protected PatrolHandler _patrolHandler;

    public void StartPatrol()
    {
        if (_patrolHandler.Exists())
            _patrolHandler.StartPatrol();
    }
}
