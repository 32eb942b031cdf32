namespace Implementations.Input;

/// <summary>What every pointer event carries: the sample, the pointer's touch record and the interactable concerned (or none).</summary>
public readonly struct InputData
{
    public InputData(Pointer pointer, Touch touch, Interactable interactable)
    {
        Pointer = pointer;
        Touch = touch;
        Interactable = interactable;
    }

    public Pointer Pointer { get; }

    public Touch Touch { get; }

    public Interactable Interactable { get; }
}
