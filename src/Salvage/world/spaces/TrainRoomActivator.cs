using Salvage.Platform;

namespace Implementations.Interplay;

/// <summary>Rocks blocking the way to the train: blown up on opening, which shows the exit.</summary>
[Serializable]
public class TrainRoomActivator : ISpecialRoomActivator
{
    // Authored.
    protected SceneObject _exitTrigger;
    protected ParticleSystem _explodeVfx;
    protected SceneObject[] _deactivatedRocks = Array.Empty<SceneObject>();

    public void Activate()
    {
        if (_exitTrigger.Exists())
            _exitTrigger.SetActive(true);
        // a level that loads with the way already open has nothing to blow up
        if (SetRocks(false) && _explodeVfx.Exists())
            _explodeVfx.Play();
    }

    public void Deactivate()
    {
        if (_exitTrigger.Exists())
            _exitTrigger.SetActive(false);
        SetRocks(true);
    }

    // True when a rock changed.
    private bool SetRocks(bool value)
    {
        var changed = false;
        if (_deactivatedRocks == null)
            return false;
        for (var i = 0; i < _deactivatedRocks.Length; i++)
        {
            var rock = _deactivatedRocks[i];
            if (!rock.Exists() || rock.ActiveSelf == value)
                continue;
            rock.SetActive(value);
            changed = true;
        }
        return changed;
    }
}
