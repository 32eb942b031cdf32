using Implementations.Gameplay;
using Salvage.Platform;

namespace Implementations.Spawning;

/// <summary>
/// A hole, door or window an enemy comes out of: the hide key picks the enemy's appearing animation, the
/// move points are its patrol route (0: the point it faces and returns to, 1: the centre of its patrol
/// zone), and an animator, when there is one, opens and closes the opening ("Open", "Close").
/// </summary>
public class CharactersSpawnPoint : Component
{
    // Authored.
    protected Transform[] _enemyMovePoints;
    protected Animator _spawnpointAnimator;
    protected HideKey _enemyHideKey;

    public Transform[] EnemyMovePoints => _enemyMovePoints;

    public HideKey EnemyHideKey => _enemyHideKey;

    public Animator SpawnpointAnimator => _spawnpointAnimator;
}
