namespace Implementations.Audio;

/// <summary>Anything that reports pointer clicks; the interactable of the input subsystem is the one meant.</summary>
public interface IClickSource
{
    event Action OnPointerClick;
}
