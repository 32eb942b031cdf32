/*
 * Ties the inherited Play to the interactable's click event between OnEnable and OnDisable, so a
 * click during the sound restarts it.
 */
using Implementations.Input;
using Salvage.Platform;

namespace Implementations.Audio;

/// <summary>Plays its sound on every click of its interactable while enabled.</summary>
public class InteractableSingleAudioPlayer : SingleAudioPlayer
{
    protected Interactable _interactable;

    public Interactable Interactable { get => _interactable; set => _interactable = value; }

    protected override void OnEnable()
    {
        if (_interactable != null)
            _interactable.OnPointerClick += OnPointerClickHandler;
    }

    protected override void OnDisable()
    {
        if (_interactable != null)
            _interactable.OnPointerClick -= OnPointerClickHandler;
        // This override replaces the base OnDisable, so it has to stop the sound itself.
        Stop().Forget();
    }

    private void OnPointerClickHandler() => Play().Forget();
}
