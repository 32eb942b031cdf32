using Implementations.Audio;
using Implementations.Fundamentals;
using Salvage.Platform;

namespace Implementations.Gameplay;

/// <summary>Shows an enemy's extra head piece (a hat, a helmet) at random each time the enemy is enabled.</summary>
public class HeadRandomHandler : AbstractHandler
{
    // Authored.
    protected SceneObject _head;
    protected int _chanceSpawn;

    public HeadRandomHandler()
    {
        _chanceSpawn = 50;
    }

    /// <summary>Shown for rolls 0 to the chance (inclusive) out of 0-99: the default 50 shows it 51 times in 100.</summary>
    public static bool IsShown(int chance, int roll) => chance >= roll;

    protected override void OnEnable()
    {
        if (_head.Exists())
            _head.SetActive(IsShown(_chanceSpawn, SharedRandom.Instance.Next(100)));
    }
}
