namespace Implementations.UI;

/// <summary>A short visual reaction of a UI element (a bar that flashes, a button that pops).</summary>
public interface IUiVisualEffect
{
    void Initialize();

    /// <summary>Plays the effect; the task ends when it has played.</summary>
    Task Execute();
}
