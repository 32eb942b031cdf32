using Salvage.Platform;

namespace Implementations.Interplay;

/// <summary>A visual aid: the animator's boolean <c>_selectKey</c> is on while anything is inside the volume.</summary>
public class TriggerSpace : Component, ITriggerEnterHandler, ITriggerExitHandler
{
    private Animator _animator;
    private string _selectKey;

    public void OnTriggerEnter(Collider other)
    {
        if (_animator.Exists() && !string.IsNullOrEmpty(_selectKey))
            _animator.SetBool(_selectKey, true);
    }

    public void OnTriggerExit(Collider other)
    {
        if (_animator.Exists() && !string.IsNullOrEmpty(_selectKey))
            _animator.SetBool(_selectKey, false);
    }
}
