using Salvage.Platform;

namespace Implementations.Spawning;

/// <summary>
/// A group that brings its enemies out once in its lifetime, and never while its token (the boss's kill
/// token) stands at exactly 1. It waits, once started, until its object is active.
/// </summary>
public class BossGroup : CharactersGroup
{
    private const int StartDelayMilliseconds = 2000;

    // Authored.
    protected string _enemyToken;

    private new bool _isSpawned;

    public bool HasSpawned => _isSpawned;

    private bool BossKilled() => _tokensManager != null && _tokensManager.GetTokenAmount(_enemyToken) == 1;

    protected override async Task StartSpawn()
    {
        _lifeEnemies = 0;
        if (_isSpawned || BossKilled())
            return;
        _isSpawned = true;
        while (this.Exists() && !SceneObject.ActiveInHierarchy)
            await Routines.NextFrame();
        await Routines.Delay(StartDelayMilliseconds);
        // A level's objects get their services just after the scene has loaded: the token is asked again here.
        if (!this.Exists() || BossKilled())
        {
            _isSpawned = false;
            return;
        }
        SpawnEnemies().Forget();
    }
}
